using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>A text element registered for translation: it shows its record's text in the chosen language.</summary>
public sealed class LanguageInput : Component
{
    [PackageData]
    public Language _LanguageInput = new();

    [PackageData]
    public Text? _Text;

    /// <summary>Apply the stored language when the element starts, so that a scene loaded later shows it too.</summary>
    [PackageData]
    public bool _SetAtRunTime;

    protected override void Start()
    {
        if (_SetAtRunTime && ShowToast.instance is { } app)
        {
            SetLanguages(app.Userlanguage);
        }

        // An element that a theme brings in after the scene was built joins the scene's language switch, so a
        // language chosen while the theme plays reaches it too, not only the next instance of the theme.
        if (SetLanguage.instance is { } scene && !scene._InputList.Contains(this))
        {
            scene._InputList.Add(this);
        }
    }

    protected override void OnDestroy() => SetLanguage.instance?._InputList.Remove(this);

    public void SetLanguages(string language)
    {
        if (_Text != null && _LanguageInput.TryGet(language, out var text))
        {
            _Text.Value = text;
        }
    }
}
