/*
 * These tests check a scene object's transform: rotation as Euler angles, layout by anchors, pivot
 * and offsets, and position under a changing parent. Layout values are different views of the same
 * state, so setting one must move the others consistently. The expected numbers follow from
 * parents whose origin is at their centre.
 */
using System.Numerics;
using Scenery.Mathematics;
using Scenery.SceneGraph;

namespace Scenery.Tests;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 180, 0)]
    [InlineData(350, 10, 270)]
    public void Euler_angles_round_trip_through_the_rotation(float x, float y, float z)
    {
        var t = new SceneObject().Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);

        var back = t.LocalEulerAngles;
        var again = Angles.FromEuler(back);

        // Different angles can describe one rotation, so rotations are compared, not angles. A
        // quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.9999f, $"{back} does not give the same rotation");
    }

    [Fact]
    public void Anchored_position_size_and_offsets_agree_inside_a_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.SetSize(720, 1280);
        var child = new SceneObject("child");
        child.SetParent(parent);
        var t = child.Transform;
        t.AnchorMin = new Vector2(0, 0);
        t.AnchorMax = new Vector2(1, 0);
        t.Pivot = new Vector2(0.5f, 0);
        t.SizeDelta = new Vector2(-40, 100);
        t.AnchoredPosition = new Vector2(0, 20);

        // Size is the anchor span plus SizeDelta: 720 - 40 wide and 0 + 100 high. The local
        // position starts from the parent's bottom centre, (0, -640), and adds 20.
        Assert.Equal(new Vector2(680, 100), t.Size);
        Assert.Equal(new Vector2(20, 20), t.OffsetMin);
        Assert.Equal(new Vector2(-20, 120), t.OffsetMax);
        Assert.Equal(new Vector3(0, -620, 0), t.LocalPosition);

        // Moving one offset keeps the opposite edge in place, so the size changes instead: 720 -
        // 10 - 20 = 690 wide and 120 high.
        t.OffsetMin = new Vector2(10, 0);
        Assert.Equal(new Vector2(-20, 120), t.OffsetMax);
        Assert.Equal(new Vector2(690, 120), t.Size);
    }

    [Fact]
    public void A_child_anchored_to_a_corner_follows_the_corner_when_the_parent_is_resized()
    {
        var parent = new SceneObject("panel");
        parent.Transform.SetSize(200, 100);
        var badge = new SceneObject("badge");
        badge.SetParent(parent);
        badge.Transform.AnchorMin = badge.Transform.AnchorMax = new Vector2(1, 1);
        badge.Transform.AnchoredPosition = new Vector2(-10, -10);
        // The corner is half the parent's size from its centre: (100, 50) less 10 each way. After
        // the resize it is (200, 150), giving (190, 140).
        Assert.Equal(new Vector3(90, 40, 0), badge.Transform.LocalPosition);

        parent.Transform.SetSize(400, 300);

        Assert.Equal(new Vector2(-10, -10), badge.Transform.AnchoredPosition);
        Assert.Equal(new Vector3(190, 140, 0), badge.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_only_when_asked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(100, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(0, 50, 0);
        var item = new SceneObject("item");
        item.SetParent(a, keepWorldPosition: false);
        item.Transform.LocalPosition = new Vector3(10, 0, 0);

        item.SetParent(b, keepWorldPosition: true);
        Assert.Equal(new Vector3(110, 0, 0), item.Transform.Position);

        // Keeping the world position under b made the local position (110, -50). That is now
        // carried over unchanged and added to a's (100, 0).
        item.SetParent(a, keepWorldPosition: false);
        Assert.Equal(new Vector3(210, -50, 0), item.Transform.Position);
    }
}
