/*
 * Checks how a language chosen by the host reaches the texts on screen. The message goes to
 * ChangeLanguage on the SetLanguage object, which stores the name in core.App.Userlanguage and
 * changes the registered texts. A scene loaded afterwards reads the stored name, so the choice
 * outlives the scene it was made in. The translations are compared with literals or with the
 * records in CoreTexts.All.
 */
using Glimmerly;
using GlimmerlyTunes;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Core.Tests;

public sealed class LanguageTests
{
    /// <summary>
    /// Searches all loaded scenes, hidden objects included, and accepts a Text on the named object
    /// or on its direct child. The first match wins, and First throws if there is none.
    /// </summary>
    private static Text Shown(CoreFixture core, string objectName) =>
        core.Engine.SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true))
            .First(t => t.SceneObject.Parent?.Name == objectName || t.SceneObject.Name == objectName);

    [Theory]
    [InlineData("German", "Berechnen")]
    [InlineData("Japanese", "計算する")]
    [InlineData("Arabic", "احسب")]
    [InlineData("English", "Calculate")]
    public void A_language_from_the_host_changes_every_registered_text(string language, string calculate)
    {
        using var core = new CoreFixture();
        core.Send("SetLanguage", "ChangeLanguage", language);

        Assert.Equal(language, core.App.Userlanguage);
        Assert.Equal(calculate, Shown(core, "TestYourlove").Value);
        Assert.Equal(CoreTexts.All["Save movie"].TryGet(language, out var save) ? save : null, Shown(core, "Save_Text").Value);
    }

    [Fact]
    public void A_name_in_another_letter_case_is_stored_but_changes_no_text()
    {
        using var core = new CoreFixture();
        core.Send("SetLanguage", "ChangeLanguage", "German");
        // Names are matched with their letter case, so "english" finds no translation and the
        // German text stays, although the new name is already stored.
        core.Send("SetLanguage", "ChangeLanguage", "english");

        Assert.Equal("english", core.App.Userlanguage);
        Assert.Equal("Berechnen", Shown(core, "TestYourlove").Value);
    }

    [Fact]
    public void A_record_without_the_language_shows_an_empty_text()
    {
        var text = new SceneObject("T").AddComponent<Text>();
        text.Value = "before";
        var input = text.SceneObject.AddComponent<LanguageInput>();
        input._Text = text;
        // Only English is filled in. Asking for Hindi must clear the earlier "before" and must not
        // fall back to the English text.
        input._LanguageInput = new Language { English = "Hello" };

        input.SetLanguages("Hindi");

        Assert.Equal(string.Empty, text.Value);
    }

    [Fact]
    public void The_export_scene_loaded_later_shows_the_stored_language()
    {
        using var core = new CoreFixture();
        core.Send("SetLanguage", "ChangeLanguage", "Portuguese");
        // Loaded after the language was set, so no message reaches this scene; its texts can only
        // come from the stored name.
        core.Engine.SceneManager.LoadScene(SceneNames.CardSlideScene);
        core.Driver.Run(3);

        Assert.Equal("Criando seu vídeo", Shown(core, "Title").Value);
        Assert.Same(SetLanguage.instance, core.Engine.SceneManager.AllRoots().First(r => r.Name == "SetLanguage").GetComponent<SetLanguage>());
    }

    [Fact]
    public void Every_core_text_has_all_seven_languages()
    {
        foreach (var (english, record) in CoreTexts.All)
        {
            // Walks each record through Language.Names, so a name added there makes this test fail
            // until all records have a non-empty text for it.
            foreach (var name in Language.Names)
            {
                Assert.True(record.TryGet(name, out var text) && text.Length > 0, $"\"{english}\" has no {name} text");
            }
        }
    }
}
