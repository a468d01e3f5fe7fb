using GlimmerlyTunes;
using Scenery.Json;

namespace Glimmerly.Hosting;

/// <summary>
/// The theme's own texts as the host's text editor shows them: the day, the month and one line per text of
/// the theme, in the theme's order. "0" for a day or month means the theme has none.
/// </summary>
public sealed record MovieTexts(string Day, string Month, IReadOnlyList<string> Lines)
{
    public const string None = "0";

    public bool HasDay => Day != None;

    public bool HasMonth => Month != None;

    /// <summary>The record the core sent; an unreadable one is none.</summary>
    public static MovieTexts? FromJson(string json)
    {
        try
        {
            var record = JsonRecordMapper.FromJson<moviedetails>(json);
            return record == null ? null : new MovieTexts(record.Bdate ?? None, record.Bmonth ?? None, record.data ?? []);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public string ToJson() => JsonRecordMapper.ToJson(new moviedetails { Bdate = Day, Bmonth = Month, data = [.. Lines] });

    /// <summary>
    /// These texts with the given ones in place: a day or month when given, and the first lines replaced in
    /// order. Lines beyond the theme's own count are not shown by any theme, so they are returned apart.
    /// </summary>
    public (MovieTexts Texts, IReadOnlyList<string> Unused) With(string? day, string? month, IReadOnlyList<string> lines)
    {
        var merged = Lines.Select((line, i) => i < lines.Count ? lines[i] : line).ToList();
        var unused = lines.Skip(Lines.Count).ToList();
        return (new MovieTexts(day ?? Day, month ?? Month, merged), unused);
    }
}
