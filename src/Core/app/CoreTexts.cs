/*
 * Holds the translation table and ties scene texts to it. Register walks the given trees, looks
 * each text up by its current English wording and attaches a LanguageInput carrying the matching
 * record. From then on the component does the work: it applies the stored language when it starts,
 * and SetLanguage calls it again on each later switch. Register must therefore run while the texts
 * still show their English wording.
 */
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>The core's own screen texts in every language, keyed by their English text as the scenes are built with it.</summary>
public static class CoreTexts
{
    /// <summary>
    /// Keys match exactly, including letter case, dots and the line break inside a text, so a
    /// changed English wording here must be changed in the scene as well. Two entries with the same
    /// English text would make ToDictionary throw while the class initialises, and every use of the
    /// class would then fail.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Language> All = new[]
    {
        new Language
        {
            English = "Love calculator", Hindi = "लव कैलकुलेटर", Urdu = "محبت کیلکولیٹر", Arabic = "حاسبة الحب",
            Portuguese = "Calculadora do amor", German = "Liebesrechner", Japanese = "恋愛計算機",
        },
        new Language
        {
            English = "Your photo", Hindi = "आपकी फ़ोटो", Urdu = "آپ کی تصویر", Arabic = "صورتك",
            Portuguese = "Sua foto", German = "Dein Foto", Japanese = "あなたの写真",
        },
        new Language
        {
            English = "Beloved's photo", Hindi = "प्रियतम की फ़ोटो", Urdu = "محبوب کی تصویر", Arabic = "صورة الحبيب",
            Portuguese = "Foto da pessoa amada", German = "Foto deines Schatzes", Japanese = "恋人の写真",
        },
        new Language
        {
            English = "Your name", Hindi = "आपका नाम", Urdu = "آپ کا نام", Arabic = "اسمك",
            Portuguese = "Seu nome", German = "Dein Name", Japanese = "あなたの名前",
        },
        new Language
        {
            English = "Beloved's name", Hindi = "प्रियतम का नाम", Urdu = "محبوب کا نام", Arabic = "اسم الحبيب",
            Portuguese = "Nome da pessoa amada", German = "Name deines Schatzes", Japanese = "恋人の名前",
        },
        new Language
        {
            English = "Calculate", Hindi = "गणना करें", Urdu = "حساب کریں", Arabic = "احسب",
            Portuguese = "Calcular", German = "Berechnen", Japanese = "計算する",
        },
        new Language
        {
            English = "Replay", Hindi = "फिर से चलाएँ", Urdu = "دوبارہ چلائیں", Arabic = "إعادة التشغيل",
            Portuguese = "Repetir", German = "Nochmal abspielen", Japanese = "もう一度再生",
        },
        new Language
        {
            English = "Pick photos and a theme\nto see your movie here",
            Hindi = "अपनी मूवी यहाँ देखने के लिए\nफ़ोटो और थीम चुनें",
            Urdu = "اپنی مووی یہاں دیکھنے کے لیے\nتصاویر اور تھیم منتخب کریں",
            Arabic = "اختر الصور وسمة\nلترى فيلمك هنا",
            Portuguese = "Escolha fotos e um tema\npara ver seu vídeo aqui",
            German = "Wähle Fotos und ein Thema,\num deinen Film hier zu sehen",
            Japanese = "写真とテーマを選ぶと\nここにムービーが表示されます",
        },
        new Language
        {
            English = "Theme song", Hindi = "थीम गीत", Urdu = "تھیم گانا", Arabic = "أغنية السمة",
            Portuguese = "Música do tema", German = "Themensong", Japanese = "テーマ曲",
        },
        new Language
        {
            English = "Save movie", Hindi = "मूवी सहेजें", Urdu = "مووی محفوظ کریں", Arabic = "حفظ الفيلم",
            Portuguese = "Salvar vídeo", German = "Film speichern", Japanese = "ムービーを保存",
        },
        new Language
        {
            English = "Making your movie", Hindi = "आपकी मूवी बन रही है", Urdu = "آپ کی مووی بن رہی ہے", Arabic = "جارٍ إنشاء فيلمك",
            Portuguese = "Criando seu vídeo", German = "Dein Film entsteht", Japanese = "ムービーを作成中",
        },
        new Language
        {
            English = "Saving your picture...", Hindi = "आपकी तस्वीर सहेजी जा रही है...", Urdu = "آپ کی تصویر محفوظ ہو رہی ہے...",
            Arabic = "جارٍ حفظ صورتك...", Portuguese = "Salvando sua imagem...", German = "Dein Bild wird gespeichert...",
            Japanese = "画像を保存しています...",
        },
    }.ToDictionary(l => l.English!, StringComparer.Ordinal);

    /// <summary>
    /// Registers every text of the trees whose text is one of the core's own for translation, applied when it
    /// starts; returns the registrations for the scene's language switch.
    /// </summary>
    public static List<LanguageInput> Register(IEnumerable<SceneObject> roots)
    {
        var inputs = new List<LanguageInput>();
        foreach (var root in roots)
        {
            // Inactive elements are included so that panels hidden at this moment are translated
            // when they appear. The list is copied first because the loop adds components to the
            // same trees.
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true).ToList())
            {
                // An element that already has a LanguageInput keeps its own record. This also
                // makes a second call, or overlapping roots, harmless: such an element is neither
                // registered twice nor returned again.
                if (All.TryGetValue(text.Value, out var language) && text.SceneObject.GetComponent<LanguageInput>() == null)
                {
                    var input = text.SceneObject.AddComponent<LanguageInput>();
                    // The record is the table's own object, shared by every element with this
                    // text, so changing it through one input would change them all.
                    input._LanguageInput = language;
                    input._Text = text;
                    // Makes LanguageInput.Start apply ShowToast's current Userlanguage, which
                    // covers a language chosen before this element started.
                    input._SetAtRunTime = true;
                    inputs.Add(input);
                }
            }
        }

        // Holds only the inputs added by this call. LanguageInput.Start adds itself to the
        // switch's list only when it is absent, so storing these there first causes no duplicates.
        return inputs;
    }
}
