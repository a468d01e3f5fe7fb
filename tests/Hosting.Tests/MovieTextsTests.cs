/*
 * Checks how MovieTexts lays given lines over its own, and how it survives a trip through JSON.
 */
using Glimmerly.Hosting;

namespace Hosting.Tests;

public sealed class MovieTextsTests
{
    /// <summary>
    /// There are three own lines in each case: one given line takes the place of own0 and leaves
    /// own1 and own2, while four given lines fill the three places and "more" comes back.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Anna" }, new[] { "Anna", "own1", "own2" }, new string[0])]
    [InlineData(new[] { "Zoë", "José", "東京", "more" }, new[] { "Zoë", "José", "東京" }, new[] { "more" })]
    [InlineData(new string[0], new[] { "own0", "own1", "own2" }, new string[0])]
    public void Given_lines_replace_the_themes_own_in_order_and_the_rest_are_returned(string[] given, string[] lines, string[] unused)
    {
        var own = new MovieTexts("7", "March", ["own0", "own1", "own2"]);

        var (texts, left) = own.With(day: null, month: "June", given);

        Assert.Equal(("7", "June"), (texts.Day, texts.Month));
        Assert.Equal(lines, texts.Lines);
        Assert.Equal(unused, left);
    }

    /// <summary>
    /// An empty object still makes a record, with "0" for day and month and no lines, whereas empty
    /// text or an array gives null.
    /// </summary>
    [Theory]
    [InlineData("""{"Bdate":"14","Bmonth":"June","data":["Zoë","東京"]}""", "14", "June", 2)]
    [InlineData("{}", "0", "0", 0)]
    [InlineData("", null, null, 0)]
    [InlineData("[1]", null, null, 0)]
    public void The_cores_record_is_read_and_an_unreadable_one_is_none(string json, string? day, string? month, int lines)
    {
        var texts = MovieTexts.FromJson(json);

        Assert.Equal(day, texts?.Day);
        Assert.Equal(month, texts?.Month);
        Assert.Equal(lines, texts?.Lines.Count ?? 0);
        if (texts != null)
        {
            var back = MovieTexts.FromJson(texts.ToJson())!;
            Assert.Equal((texts.Day, texts.Month), (back.Day, back.Month));
            Assert.Equal(texts.Lines, back.Lines);
        }
    }
}
