using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>What a card theme template holds for its player, besides its pictures and motion.</summary>
public sealed class CardParts
{
    /// <summary>The card's photo slots; with fewer photos than slots the photos repeat in order.</summary>
    public required IReadOnlyList<Image> Slots { get; init; }

    /// <summary>The free texts (names, wishes), filled in order from the movie texts.</summary>
    public IReadOnlyList<Text> NameTexts { get; init; } = [];

    public IReadOnlyList<Text> DayTexts { get; init; } = [];

    public IReadOnlyList<Text> MonthTexts { get; init; } = [];
}

/// <summary>
/// Puts the card player and its animation on a theme's root. A card is one clip of a fixed length, played
/// once: the player publishes that length, and the clip's last key frame calls <c>stopCaptur</c>, which ends
/// the recording in the export scene and offers a replay in the editor.
/// </summary>
public static class CardContract
{
    public const string State = "Card";

    public static GlimmerlyTunes.CardImageLoop Assemble(SceneObject root, CardParts parts, AnimationClip clip)
    {
        if (clip.Loop || clip.Length <= 0)
        {
            throw new ArgumentException($"a card plays once: its clip must not loop and must last a while; '{clip.Name}' lasts {clip.Length} s", nameof(clip));
        }

        if (parts.Slots.Count == 0)
        {
            throw new ArgumentException("a card needs at least one photo slot", nameof(parts));
        }

        // The only end of a card: the key frame just before the clip's end.
        clip.Events.RemoveAll(e => e.FunctionName == nameof(GlimmerlyTunes.CardImageLoop.stopCaptur));
        clip.Events.Add(new AnimationEvent(Math.Max(0, clip.Length - 0.02f), nameof(GlimmerlyTunes.CardImageLoop.stopCaptur)));

        var controller = new AnimationController { Name = root.Name };
        controller.AddLayer("Base").AddState(State, clip);
        controller.Layers[0].DefaultState = State;
        var animation = root.AddComponent<AnimationPlayer>();
        animation.Controller = controller;

        var player = root.AddComponent<GlimmerlyTunes.CardImageLoop>();
        player.MainCardAnim = animation;
        player.CardImgs = [.. parts.Slots];
        player.YourName_BDay_video = [.. parts.NameTexts];
        player.Date_Bday_video = [.. parts.DayTexts];
        player.Month_Bday_video = [.. parts.MonthTexts];
        player.ClipLength = clip.Length;
        return player;
    }
}
