/*
 * Checks the love result from its arithmetic to its animated counter. Show types two names into
 * the input, instantiates ResultTemplate and runs one frame, after which the percentage is fixed
 * and the counter has its target. The counter then runs on game time, so the tests move it with
 * RunFor, while LoveCounter.Advance is also tried alone with its state passed by reference.
 * LoveInputTests uses the same ResultTemplate for the package it opens.
 */
using System.Globalization;
using GlimmerlyTunes;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Core.Tests.Love;

public sealed class LoveTests
{
    /// <summary>
    /// Digits are added once and not reduced again: 99 gives 18, not 9, and 2147483647 gives 46.
    /// Negative numbers give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-25, 0)]
    [InlineData(7, 7)]
    [InlineData(10, 1)]
    [InlineData(99, 18)]
    [InlineData(438, 15)]
    [InlineData(int.MaxValue, 46)]
    public void The_digit_sum_is_one_pass(int number, int sum) => Assert.Equal(sum, LoveCalculatorResult.findSum(number));

    /// <summary>
    /// The code units of both lowered names are added, and their digit sum is set against 15. For a
    /// and b, 97 + 98 = 195, digit sum 15, so 100. For ab and cd the total 394 gives 16, which is
    /// folded to 2 x 15 - 16 = 14, and 14 / 15 is 93 percent. For x and y, 241 gives 7, and 46.67
    /// is cut to 46, not rounded.
    /// </summary>
    [Theory]
    [InlineData("a", "b", 100)]
    [InlineData("ab", "cd", 93)]
    [InlineData("X", "Y", 46)]
    [InlineData("x", "y", 46)]
    [InlineData("", "", 0)]
    [InlineData("Émilie", "Jürgen", 86)]
    public void The_percentage_comes_from_the_lowered_names(string first, string second, int percent)
    {
        using var core = new CoreFixture();
        var result = Show(core, first, second);

        Assert.Equal(percent, result.finalResult);
        Assert.Equal((first.ToLowerInvariant(), second.ToLowerInvariant()), (result.YourText!.Value, result.beloveText!.Value));
        // Without steps set in the scene there is one speed and one target: 10 percent a second up
        // to the result.
        Assert.Equal([10f], result.Speed);
        Assert.Equal([(float)percent], result.loderProgress);
    }

    [Fact]
    public void Very_long_names_and_an_empty_word_stay_within_0_and_100()
    {
        // Names this long fold the total below zero; an empty reference word has nothing to divide by.
        using var core = new CoreFixture();
        // The limits are lifted so that all 77 characters reach the calculation. A shortened name
        // would give another digit sum and miss the negative case.
        predictionDataManage.instance!.YourName!.CharacterLimit = 0;
        predictionDataManage.instance.BeloveName!.CharacterLimit = 0;

        // 77 z's each: code units 18788, digit sum 32, folded to 2 x 15 - 32 = -2.
        var longNames = Show(core, new string('z', 77), new string('z', 77));
        Assert.Equal(-2, longNames.totalSum);
        Assert.Equal(0, longNames.finalResult);
        // A negative total is raised to 0, and a reference sum of 0 returns 0 before any division.
        Assert.Equal(0, LoveCalculatorResult.Percentage(-40, 15));
        Assert.Equal(0, LoveCalculatorResult.Percentage(12, 0));
    }

    /// <summary>
    /// The expected end is 1.5 s of waiting plus 93 / 10 = 9.3 s of counting, which makes 10.8 s.
    /// </summary>
    [Fact]
    public void The_counter_starts_after_one_and_a_half_seconds_and_reaches_93_at_about_ten_point_eight()
    {
        using var core = new CoreFixture();
        var result = Show(core, "ab", "cd");

        core.RunFor(1.4f);
        Assert.False(result.Loaderstar);
        Assert.Equal(0, result.CurruntAmount);

        // At 10.6 s the count has run for 9.1 s, so it stands near 91, still short of its target.
        core.RunFor(10.6f - 1.4f);
        Assert.True(result.Loaderstar);
        Assert.InRange(result.CurruntAmount, 90, 92.99f);

        // This reaches 11.0 s, just past the expected end, so the counter must have stopped
        // itself.
        core.RunFor(0.4f);
        Assert.False(result.Loaderstar);
        Assert.Equal("93%", result.LoaderCounterText!.Value);
        // The bar may overshoot by part of a frame's step, hence the range, while the text shows
        // the exact whole percentage.
        Assert.InRange(result.loadingbar!.FillAmount, 0.93f, 0.94f);

        // In the editor the end saves nothing and records nothing.
        Assert.DoesNotContain(core.Host.Calls, c => c.Method == "completeVideoRecording");
    }

    [Fact]
    public void Scene_set_steps_swing_the_counter_up_and_down_before_it_settles()
    {
        // Speeds and targets pair up by index. With 0.1 s a call, the first step adds 5 up to 60,
        // the second takes 5 away down to 20, and the last adds 1 up to 30.
        var speed = new List<float> { 50, 50, 10 };
        var targets = new List<float> { 60, 20, 30 };
        float amount = 0;
        var step = 0;
        var peak = 0f;
        var frames = 0;
        // Advance returns true once the last target is reached. The cap of 1000 calls keeps a
        // counter that never settles from hanging the test.
        while (!LoveCounter.Advance(speed, targets, ref amount, ref step, 0.1f) && frames++ < 1000)
        {
            peak = Math.Max(peak, amount);
        }

        Assert.InRange(peak, 60, 65);
        // The step stays on the last index, 2, and does not move past the end of the lists.
        Assert.Equal(2, step);
        Assert.InRange(amount, 30, 31);
    }

    [Fact]
    public void A_love_card_counts_from_its_creation_to_a_number_from_90_to_99_and_stays()
    {
        using var core = new CoreFixture();
        var root = new SceneObject("LoveCard");
        var card = root.AddComponent<LoveCardScript>();
        card.LoaderCounterText = new SceneObject("Counter").AddComponent<Text>();
        card.LoaderCounterText.SceneObject.SetParent(root, keepWorldPosition: false);
        // The checks use the instantiated copy, not the template, because the card picks its
        // target when it comes to life in the canvas.
        var shown = core.Engine.Instantiate(root, core.Engine.FindWithTag("Canvas")).GetComponent<LoveCardScript>()!;

        core.RunFor(12);
        var target = shown.loderProgress[^1];
        Assert.InRange(target, 90, 99);
        // The target is a float but must be a whole number, or the text could not match it.
        Assert.Equal(target, Math.Floor(target));
        Assert.Equal(((int)target).ToString(CultureInfo.InvariantCulture) + "%", shown.LoaderCounterText!.Value);
    }

    /// <summary>A result theme shown in the editor with the names typed into the love input.</summary>
    internal static LoveCalculatorResult Show(CoreFixture core, string first, string second)
    {
        // The names have to be typed before the result is instantiated, as it works from the
        // input's text. The single step afterwards lets its start-up run before the caller looks
        // at it.
        var input = predictionDataManage.instance!;
        input.YourName!.Text = first;
        input.BeloveName!.Text = second;
        return core.Engine.Instantiate(ResultTemplate(), core.Engine.FindWithTag("Canvas")).GetComponent<LoveCalculatorResult>()!.Also(_ => core.Driver.Step());
    }

    /// <summary>
    /// Builds the result theme in code with the parts the script refers to wired up. Each call
    /// returns a new tree, so tests can't disturb one another's template.
    /// </summary>
    internal static SceneObject ResultTemplate()
    {
        var root = new SceneObject("LoveResult");
        root.Transform.SetSize(720, 1280);
        var result = root.AddComponent<LoveCalculatorResult>();
        result.YourText = Child<Text>(root, "YourText");
        result.beloveText = Child<Text>(root, "beloveText");
        result.yourImage = Child<Image>(root, "yourImage");
        result.BeloveImage = Child<Image>(root, "BeloveImage");
        result.LoaderCounterText = Child<Text>(root, "Counter");
        result.loadingbar = Child<Image>(root, "Bar");
        // FillAmount describes how much of a filled image is drawn, so the bar needs this type to
        // show progress.
        result.loadingbar.Type = ImageType.Filled;
        result.themeTime = 75.5f;
        return root;
    }

    internal static Sprite Picture(string name) => new(Texture2D.Solid(Color.White, 2, 2), name: name);

    /// <summary>
    /// Adds a named child carrying one component and returns the component. The child keeps its
    /// local placement, so it sits relative to its parent.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name)
        where T : Component, new()
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        return o.AddComponent<T>();
    }
}

/// <summary>
/// Lets an action run in the middle of an expression and passes the same value on, which is how
/// Show steps the driver and still returns the result.
/// </summary>
internal static class Chain
{
    public static T Also<T>(this T value, Action<T> then)
    {
        then(value);
        return value;
    }
}
