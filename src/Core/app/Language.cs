namespace GlimmerlyTunes;

/// <summary>
/// One text in each of the languages the core's own screens come in, in this order. Plain data, so that a
/// theme package can carry the texts of the elements it registers for translation.
/// </summary>
[Serializable]
public sealed class Language
{
    public string? English;

    public string? Hindi;

    public string? Urdu;

    public string? Arabic;

    public string? Portuguese;

    public string? German;

    public string? Japanese;

    /// <summary>The language names the host sends, exactly as they are matched.</summary>
    public static readonly IReadOnlyList<string> Names = ["English", "Hindi", "Urdu", "Arabic", "Portuguese", "German", "Japanese"];

    /// <summary>The text of the named language; false for any other name, also one in another letter case.</summary>
    public bool TryGet(string language, out string text)
    {
        string? value;
        switch (language)
        {
            case "English": value = English; break;
            case "Hindi": value = Hindi; break;
            case "Urdu": value = Urdu; break;
            case "Arabic": value = Arabic; break;
            case "Portuguese": value = Portuguese; break;
            case "German": value = German; break;
            case "Japanese": value = Japanese; break;
            default:
                text = string.Empty;
                return false;
        }

        text = value ?? string.Empty;
        return true;
    }
}
