namespace GlimmerlyTunes;

/// <summary>The movie's texts: the day, the month name and one text per text element of the theme.</summary>
[Serializable]
public sealed class moviedetails
{
    public string? Bdate;
    public string? Bmonth;
    public List<string>? data;
}
