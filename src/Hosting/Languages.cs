using GlimmerlyTunes;

namespace Glimmerly.Hosting;

/// <summary>The interface languages, as a host offers them: the core matches their names exactly.</summary>
public static class Languages
{
    public static IReadOnlyList<string> Names => Language.Names;

    /// <summary>The exact name of a language the user typed in any letter case, or an ISO code ("de"); none when unknown.</summary>
    public static string? Resolve(string typed)
    {
        var byName = Language.Names.FirstOrDefault(n => string.Equals(n, typed, StringComparison.OrdinalIgnoreCase));
        return byName ?? typed.ToLowerInvariant() switch
        {
            "en" => "English",
            "hi" => "Hindi",
            "ur" => "Urdu",
            "ar" => "Arabic",
            "pt" => "Portuguese",
            "de" => "German",
            "ja" => "Japanese",
            _ => null,
        };
    }
}
