/*
 * Drives the event system with pointer, text and key input and checks which UI components react.
 * Most tests build a 400 x 400 unit canvas on a 200 x 200 pixel screen, add controls, put the
 * canvas in the engine's scene and only then send input. Pointer positions are screen pixels with
 * y down, while layout is in canvas units with y up, so points are converted by halving and
 * flipping or given directly in pixels. Results are collected in lists filled by listeners or by
 * the probe component, which makes order and repeats part of each check.
 */
using System.Numerics;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using static Scenery.Tests.Rendering.UiBuilder;

namespace Scenery.Tests.Rendering;

/// <summary>Records the pointer events it receives.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Holds the events in the order they arrive; the drag test joins them with spaces and compares
    /// the whole sequence.
    /// </summary>
    public List<string> Events = [];

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

    /// <summary>
    /// The delta is the step since the previous pointer position, not the distance from the press:
    /// moving from 50 to 60 and then 80 records 10 and then 20.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Events.Add($"drag {eventData.Delta.X}");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}

public sealed class EventSystemTests
{
    /// <summary>A 200 x 200 pixel screen showing a canvas of 400 x 400 units.</summary>
    private static (Engine Engine, Canvas Canvas) Screen()
    {
        // The caller must dispose the engine. The canvas is not in the scene yet, so the caller
        // adds it once its children are built.
        var engine = new Engine();
        engine.Screen.SetResolution(200, 200, false);
        var canvas = NewCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(400, 400);
        return (engine, canvas);
    }

    /// <summary>Screen pixels (y down) of a canvas point (y up) for the layout above.</summary>
    private static (float X, float Y) Px(float x, float y) => (x / 2, 200 - (y / 2));

    /// <summary>
    /// Places a 200 x 200 unit button, which is 100 x 100 pixels on this screen, with its lower
    /// left corner at the given point. The solid image gives the pointer something to hit, and each
    /// click appends the button's name to the shared list.
    /// </summary>
    private static Button AddButton(SceneObject parent, string name, float x, float y, List<string> clicks)
    {
        var obj = Placed(parent, name, x, y, 200, 200);
        Solid(obj, Red);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Theory]
    [InlineData(150, 150, "", "B")] // where both overlap, the later sibling is on top
    [InlineData(50, 50, "", "A")]
    [InlineData(350, 50, "", "")]
    [InlineData(150, 150, "B passes hits", "A")]
    [InlineData(150, 150, "B not interactable", "")] // still on top, so it swallows the press
    [InlineData(150, 150, "B inactive", "A")]
    [InlineData(150, 150, "canvas sorted above", "A")]
    public void A_click_reaches_only_the_top_most_button_under_the_pointer(float x, float y, string setup, string clicked)
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var clicks = new List<string>();
        // A covers 0 to 200 on both axes and B covers 100 to 300, so (150, 150) lies in both, (50,
        // 50) in A alone and (350, 50) in neither.
        AddButton(canvas.SceneObject, "A", 0, 0, clicks);
        var b = AddButton(canvas.SceneObject, "B", 100, 100, clicks);
        switch (setup)
        {
            case "B passes hits":
                // The button itself stays active and interactable; only its image stops catching
                // the pointer, so the press goes on to A.
                b.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "B not interactable":
                b.Interactable = false;
                break;
            case "B inactive":
                b.SceneObject.SetActive(false);
                break;
            case "canvas sorted above":
                // A second canvas holding A's twin is drawn later, so it is on top of the first.
                canvas.SortOrder = 0;
                var upper = NewCanvas("upper");
                upper.SortOrder = 1;
                upper.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(400, 400);
                AddButton(upper.SceneObject, "A", 100, 100, clicks);
                // The upper canvas enters the scene before the first one, so the expected click on
                // its button depends on the sort order and not on the order of adding. In the
                // first canvas B still covers A at this point, so the name A can only come from
                // the twin.
                engine.AddToScene(upper.SceneObject);
                break;
        }

        engine.AddToScene(canvas.SceneObject);
        engine.Tick(1 / 30f);
        var (px, py) = Px(x, y);
        EventSystem.For(engine).PointerDown(px, py);
        EventSystem.For(engine).PointerUp(px, py);

        // Joining the names also catches a double report: two clicks on A would give AA and fail.
        Assert.Equal(clicked, string.Concat(clicks));
    }

    [Fact]
    public void Releasing_over_another_button_clicks_neither()
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var clicks = new List<string>();
        AddButton(canvas.SceneObject, "A", 0, 0, clicks);
        AddButton(canvas.SceneObject, "B", 200, 200, clicks);
        engine.AddToScene(canvas.SceneObject);
        var events = EventSystem.For(engine);

        // Canvas point (50, 50) is pixel (25, 175), inside A, and (250, 250) is pixel (125, 75),
        // inside B. A click needs the press and the release on the same button.
        events.PointerDown(Px(50, 50).X, Px(50, 50).Y);
        events.PointerUp(Px(250, 250).X, Px(250, 250).Y);

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_mask_keeps_hidden_parts_from_being_hit()
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var clicks = new List<string>();
        var window = Placed(canvas.SceneObject, "window", 0, 0, 100, 100);
        window.AddComponent<Mask>();
        AddButton(window, "hidden", 0, 0, clicks); // 200 x 200, three quarters outside the mask
        engine.AddToScene(canvas.SceneObject);
        var events = EventSystem.For(engine);

        // The first point is inside the button but outside the mask, so it must add nothing. The
        // second is inside both and shows that the visible part still works, which is why one
        // entry is expected.
        foreach (var (x, y) in new[] { (150f, 150f), (50f, 50f) })
        {
            var (px, py) = Px(x, y);
            events.PointerDown(px, py);
            events.PointerUp(px, py);
        }

        Assert.Equal(["hidden"], clicks);
    }

    [Theory]
    [InlineData(new float[0], "down up click")]
    [InlineData(new[] { 2f }, "down up click")] // under the drag threshold
    [InlineData(new[] { 10f, 30f }, "down begin drag 10 drag 20 up end")]
    public void A_press_becomes_a_click_or_a_drag(float[] moves, string expected)
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var obj = Stretched(canvas.SceneObject, "pad");
        Solid(obj, Red);
        var probe = obj.AddComponent<PointerProbe>();
        engine.AddToScene(canvas.SceneObject);
        var events = EventSystem.For(engine);

        events.PointerDown(50, 50);
        // The moves are offsets from the press at 50, not steps. Offsets 10 and 30 put the pointer
        // at 60 and 80, which gives deltas of 10 and 20. The first move past the threshold raises
        // both the begin and a drag event.
        foreach (var dx in moves)
        {
            events.PointerMove(50 + dx, 50);
        }

        // With no moves LastOrDefault gives 0, so the release happens exactly where the press was.
        events.PointerUp(50 + moves.LastOrDefault(), 50);

        Assert.Equal(expected, string.Join(" ", probe.Events));
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f)]
    public void Dragging_a_slider_sets_its_value_fill_and_handle(SliderDirection direction, float expected)
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var obj = Placed(canvas.SceneObject, "slider", 100, 100, 200, 40);
        Solid(obj, Blue);
        var fillArea = Stretched(obj, "Fill Area");
        var fill = Stretched(fillArea, "Fill");
        Solid(fill, Green);
        var handleArea = Stretched(obj, "Handle Area");
        var handle = Child(handleArea, "Handle");
        handle.Transform.SizeDelta = new Vector2(20, 0);
        Solid(handle, Red);
        var slider = obj.AddComponent<Slider>();
        slider.Direction = direction;
        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        engine.AddToScene(canvas.SceneObject);
        var events = EventSystem.For(engine);

        // The slider spans x 100 to 300 and y 100 to 140. The press at 120 is a tenth of the way
        // along and the drag ends at 250, which is (250 - 100) / 200 = 0.75 from the left, or 0.25
        // when the direction is reversed.
        var (x0, y) = Px(120, 120);
        var (x1, _) = Px(250, 120);
        events.PointerDown(x0, y);
        events.PointerMove(x1, y);
        events.PointerUp(x1, y);

        Assert.Equal(expected, slider.Value, 0.001f);
        Assert.Equal(expected, values[^1], 0.001f);
        Assert.True(values.Count >= 2, "pressing and dragging both set the value");
        // The moving edge of the fill is its right anchor when filling from the left and its left
        // anchor when filling from the right. Either way it ends at 0.75: directly in the first
        // case, as 1 - 0.25 in the second.
        var fillEnd = direction == SliderDirection.LeftToRight ? fill.Transform.AnchorMax.X : fill.Transform.AnchorMin.X;
        Assert.Equal(direction == SliderDirection.LeftToRight ? expected : 1 - expected, fillEnd, 0.001f);
        Assert.Equal(0.75f, handle.Transform.AnchorMin.X, 0.001f); // the handle sits under the pointer
    }

    [Fact]
    public void An_input_field_takes_typing_while_selected_and_ends_the_edit_on_enter()
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var obj = Placed(canvas.SceneObject, "field", 0, 0, 400, 100);
        Solid(obj, Blue);
        var shown = Stretched(obj, "Text").AddComponent<Text>();
        var placeholder = Stretched(obj, "Placeholder").AddComponent<Text>();
        placeholder.Value = "Your name";
        var field = obj.AddComponent<InputField>();
        field.TextComponent = shown;
        field.Placeholder = placeholder;
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        engine.AddToScene(canvas.SceneObject);
        var events = EventSystem.For(engine);

        // Nothing is selected yet, so this text must not reach the field.
        events.TypeText("ignored");
        // Pixel (50, 180) is canvas point (100, 40), inside the field, which fills the bottom 100
        // units.
        events.PointerDown(50, 180);
        events.PointerUp(50, 180);
        Assert.True(field.IsFocused);
        // Focus alone does not hide the placeholder; it goes once the field has text.
        Assert.True(placeholder.Enabled);

        events.TypeText("Zoë");
        // The limit counts the emoji as one character: Zoë takes three of the five places, the
        // emoji and the exclamation mark fill the rest, and x is dropped. Backspace then removes
        // the exclamation mark. Counting UTF-16 units instead would leave no room for it, and
        // backspace would hit the emoji.
        events.TypeText("😀!x");
        events.KeyBackspace();
        Assert.Equal("Zoë😀", field.Text);
        Assert.Equal("Zoë😀", shown.Value);
        Assert.False(placeholder.Enabled);

        events.KeySubmit();
        // Submitting has ended the focus, so this text must leave the field unchanged.
        events.TypeText("more");
        Assert.Equal(["Zoë😀"], ended);
        Assert.False(field.IsFocused);
        Assert.Equal("Zoë😀", field.Text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit()
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var obj = Placed(canvas.SceneObject, "field", 0, 0, 400, 100);
        Solid(obj, Blue);
        var field = obj.AddComponent<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        engine.AddToScene(canvas.SceneObject);
        var events = EventSystem.For(engine);
        events.PointerDown(50, 180);
        events.PointerUp(50, 180);
        events.TypeText("hi");

        // Pixel y 20 is canvas y 360, far above the field. The press alone ends the edit, without
        // a release, and as nothing lies there the selection becomes null.
        events.PointerDown(50, 20);

        Assert.Equal(["hi"], ended);
        Assert.Null(events.Selected);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_mark_only_while_on()
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var obj = Stretched(canvas.SceneObject, "toggle");
        Solid(obj, Blue);
        var mark = Solid(Stretched(obj, "mark"), Green);
        // The mark covers the whole toggle and is drawn over it; taking it out of hit testing lets
        // the press land on the toggle's own image.
        mark.RaycastTarget = false;
        var toggle = obj.AddComponent<Toggle>();
        toggle.Graphic = mark;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        engine.AddToScene(canvas.SceneObject);
        var events = EventSystem.For(engine);

        events.PointerDown(100, 100);
        events.PointerUp(100, 100);
        // A new toggle starts on, so the first click turns it off and the second turns it on
        // again.
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
        events.PointerDown(100, 100);
        events.PointerUp(100, 100);

        Assert.True(mark.Enabled);
        Assert.Equal([false, true], changes);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_input_goes_on()
    {
        var (engine, canvas) = Screen();
        using var _ = engine;
        var clicks = new List<string>();
        var button = AddButton(canvas.SceneObject, "A", 0, 0, clicks);
        // Added after the recording listener, so each click is recorded before the exception is
        // thrown. The second round of the loop shows that input still works after the first
        // failure.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        engine.AddToScene(canvas.SceneObject);
        var events = EventSystem.For(engine);

        for (var i = 0; i < 2; i++)
        {
            events.PointerDown(50, 150);
            events.PointerUp(50, 150);
        }

        Assert.Equal(["A", "A"], clicks);
        Assert.True(engine.Log.Contains("boom"));
        // The pressed state must be cleared even though a listener threw during the release.
        Assert.False(events.IsPointerDown());
    }

    [Fact]
    public void An_instantiated_slider_drives_its_own_fill_and_has_its_own_listeners()
    {
        using var engine = new Engine();
        var template = new SceneObject("slider");
        var fill = Stretched(template, "Fill");
        var slider = template.AddComponent<Slider>();
        slider.FillRect = fill.Transform;
        var heard = new List<string>();
        slider.OnValueChanged.AddListener(_ => heard.Add("template"));

        var copy = engine.Instantiate(template).GetComponent<Slider>()!;
        copy.OnValueChanged.AddListener(_ => heard.Add("copy"));
        copy.Value = 0.5f;

        // The copied fill reference must point at the child inside the copy. If it still pointed
        // at the template's child, setting the copy's value would move the template's fill away
        // from 1.
        Assert.Same(copy.SceneObject.Find("Fill")!.Transform, copy.FillRect);
        Assert.Equal(0.5f, copy.FillRect!.AnchorMax.X);
        Assert.Equal(1f, fill.Transform.AnchorMax.X);
        Assert.Equal(["template", "copy"], heard); // the copy keeps the template's listener, adds its own
        heard.Clear();
        // The copy's own listener must not have ended up in the template's list, so only the
        // template's listener hears this change.
        slider.Value = 0.25f;
        Assert.Equal(["template"], heard);
    }
}
