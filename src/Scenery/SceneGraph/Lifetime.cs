namespace Scenery.SceneGraph;

/// <summary>
/// "Is it still there?" checks. A destroyed object or component counts as gone even while a reference to
/// it remains, so "if the player exists" reads the same before and after its theme is destroyed.
/// </summary>
public static class Lifetime
{
    public static bool Exists(this SceneObject? obj) => obj != null && !obj.IsDestroyed && !obj.IsPendingDestroy;

    public static bool Exists(this Component? component) =>
        component != null && !component.IsDestroyed && component.SceneObject.Exists();
}
