/*
 * Keeps the scene's registered texts and passes each language change on to them; LanguageInput
 * components add and remove themselves in the list.
 */
using Scenery.Messaging;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The language switch of a scene: the host names the user's language and every registered text follows.</summary>
public sealed class SetLanguage : Component
{
    [ThreadStatic]
    public static SetLanguage? instance;

    public List<LanguageInput> _InputList = [];

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    [MessageHandler]
    public void ChangeLanguage(string language)
    {
        // Stored before the loop, because elements that start later read it from there.
        ShowToast.instance!.Userlanguage = language;
        foreach (var input in _InputList)
        {
            // Caught per element, so one failing text does not leave the rest untranslated.
            try
            {
                input.SetLanguages(language);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT ChangeLanguage : " + e.Message);
            }
        }
    }
}
