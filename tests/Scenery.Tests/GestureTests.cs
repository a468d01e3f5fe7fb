/*
 * Feeds hand-made finger positions to a GestureRecognizer one frame at a time and checks which
 * pan, pinch and turn events come out. A Seen is attached before the first Step and collects the
 * event values, so a test can also show that the other gestures stayed silent. The last test goes
 * through Engine.Input instead and checks when reported touches become visible.
 */
using System.Numerics;
using Scenery.Input;

namespace Scenery.Tests;

public sealed class GestureTests
{
    private sealed class Seen
    {
        public List<Vector2> Pans { get; } = [];
        public List<float> Pinches { get; } = [];
        public List<float> Turns { get; } = [];
        public int PanEnds { get; set; }

        public Seen(GestureRecognizer g)
        {
            g.Panned += Pans.Add;
            g.Pinched += Pinches.Add;
            g.Rotated += Turns.Add;
            g.PanCompleted += () => PanEnds++;
        }
    }

    [Fact]
    public void One_finger_pans_by_its_movement_since_the_last_frame()
    {
        var g = new GestureRecognizer();
        var seen = new Seen(g);
        // The first frame with a finger only sets the reference position, so three touching frames
        // give two pans: (110 - 100, 95 - 100) = (10, -5), then (2, 0).
        g.Step([new Vector2(100, 100)]);
        g.Step([new Vector2(110, 95)]);
        g.Step([new Vector2(112, 95)]);
        g.Step([]);

        Assert.Equal([new Vector2(10, -5), new Vector2(2, 0)], seen.Pans);
        Assert.Empty(seen.Pinches);
        Assert.Empty(seen.Turns);
        Assert.Equal(1, seen.PanEnds);
    }

    [Fact]
    public void Two_fingers_pinch_by_the_distance_ratio_and_turn_by_the_angle_change()
    {
        var g = new GestureRecognizer();
        var seen = new Seen(g);
        g.Step([new Vector2(0, 0), new Vector2(100, 0)]);
        g.Step([new Vector2(0, 0), new Vector2(110, 0)]); // spread 10 %
        g.Step([new Vector2(0, 0), new Vector2(0, -110)]); // a quarter turn counter-clockwise on screen (y down)

        // Single also shows that the spread raised no turn and the turn no pinch: 110 / 100 - 1 =
        // 0.1, and the distance stays 110 in the last frame.
        Assert.Equal(0.1f, seen.Pinches.Single(), 4);
        Assert.Equal(90f, seen.Turns.Single(), 3);
        Assert.Empty(seen.Pans);
    }

    [Fact]
    public void A_change_in_the_finger_count_never_jumps()
    {
        var g = new GestureRecognizer();
        var seen = new Seen(g);
        g.Step([new Vector2(100, 100)]);
        // The count goes 1, 2, 1, 3, 2, so no frame follows one with the same number of fingers
        // and no movement can be measured.
        g.Step([new Vector2(300, 300), new Vector2(400, 300)]);
        g.Step([new Vector2(10, 10)]);
        g.Step([new Vector2(300, 300), new Vector2(400, 300), new Vector2(0, 0)]);
        g.Step([new Vector2(300, 300), new Vector2(400, 300)]);

        Assert.Empty(seen.Pans);
        Assert.Empty(seen.Turns);
        Assert.Empty(seen.Pinches);
    }

    [Fact]
    public void Touches_reported_by_the_host_show_from_the_next_frame()
    {
        using var engine = new Runtime.Engine();
        engine.Input.SetTouches([new Vector2(1, 2), new Vector2(3, 4)]);
        Assert.Equal(0, engine.Input.TouchCount);
        engine.Tick(1 / 30f);
        Assert.Equal(2, engine.Input.TouchCount);
        engine.Input.SetTouches([]);
        engine.Tick(1 / 30f);
        Assert.Equal(0, engine.Input.TouchCount);
    }
}
