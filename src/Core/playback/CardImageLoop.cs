using Scenery.Animation;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The card theme player, carried by card theme packages. Here: registration and pause.</summary>
public sealed class CardImageLoop : Component
{
    [ThreadStatic]
    public static CardImageLoop? instance;

    public AnimationPlayer? MainCardAnim;

    protected override void Awake() => instance = this;

    /// <summary>Disables the card's animation player, freezing the card.</summary>
    public void CardAnimPause()
    {
        try
        {
            MainCardAnim!.Enabled = false;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT CardAnimPause : " + e.Message);
        }
    }
}
