namespace Glimmerly.Hosting;

/// <summary>The theme kind codes in words, for lists a user reads (the store, `glimmerly themes`).</summary>
public static class ThemeKinds
{
    public static string Describe(string? kind) => kind switch
    {
        "1" or "2" => "card",
        "4" or "5" => "slideshow",
        "6" or "7" => "template",
        "8" or "9" => "grid",
        "10" or "11" => "transition slideshow",
        "12" => "video effect",
        _ => "unknown kind",
    };
}
