using Scenery.SceneGraph;

namespace Scenery.Effects;

/// <summary>
/// Seeds for effects that vary at random. A seed comes from the component's place in its tree (the names
/// from below the root down to its object, its type and its index among the object's components of that
/// type), so every copy of the same template, in the preview and in each export, draws the same sequence;
/// the root's own name is left out because the preview and the export hang themes under different roots.
/// </summary>
public static class StableSeed
{
    public static int For(Component component, int salt = 0)
    {
        ArgumentNullException.ThrowIfNull(component);
        var hash = 2166136261u;
        var obj = component.SceneObject;
        for (var o = obj; o?.Parent != null; o = o.Parent)
        {
            hash = Mix(hash, o.Name);
            hash = Mix(hash, "/");
        }

        hash = Mix(hash, component.GetType().Name);
        var index = 0;
        if (obj != null)
        {
            foreach (var c in obj.Components)
            {
                if (ReferenceEquals(c, component))
                {
                    break;
                }

                index += c.GetType() == component.GetType() ? 1 : 0;
            }
        }

        hash = Mix(hash, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        hash = Mix(hash, salt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return (int)(hash & 0x7FFFFFFF);
    }

    /// <summary>FNV-1a over the characters: stable across runs and machines, unlike string hash codes.</summary>
    private static uint Mix(uint hash, string text)
    {
        foreach (var ch in text)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        return hash;
    }
}
