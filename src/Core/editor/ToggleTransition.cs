using System.Numerics;
using Scenery.Mathematics;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// The editor's sliding video/image switch of grid and template themes: flipping it moves the knob over
/// <see cref="Duration"/> and puts the theme into image mode (on) or video mode (off), telling the host.
/// While the knob moves the switch takes no second flip.
/// </summary>
public sealed class ToggleTransition : Component
{
    [ThreadStatic]
    public static ToggleTransition? instance;

    /// <summary>The control the switch animates; on means image mode.</summary>
    public Toggle? toggle;

    public Image? BackgroundColor;
    public Image? Circlbtn;
    public Text? CirclbtnTex;
    public SceneObject? BackgroundScale;
    public SceneObject? TextScale;
    public SceneObject? CircleMovement;
    public Color ColorBackgroundOff = Color.FromHex("#3A2D5C");
    public Color ColorBackgroundOn = Color.FromHex("#EC4899");
    public float Duration = 0.3f;
    public Vector3 OffPosition = new(31, -5, 0);
    public Vector3 OnPosition = new(71, -5, 0);

    /// <summary>Easing of the knob's movement over t from 0 to 1.</summary>
    public Func<float, float> animationCurveXPosition = t => t * t * (3 - (2 * t));

    /// <summary>Part of the switch's set-up; the movement does not read it.</summary>
    public Func<float, float> animationBackgroundScale = _ => 1;

    public bool isOn;
    public bool inTransition;
    public float timeElapsed;

    protected override void Awake()
    {
        instance = this;
        if (toggle == null || BackgroundColor == null || BackgroundScale == null || CircleMovement == null)
        {
            Engine.Log.Warning("ToggleTransition on '" + SceneObject.Name + "' lacks one of its parts");
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start() => SetState(toggle?.IsOn ?? false);

    /// <summary>Settles the switch in a state.</summary>
    public void SetState(bool on)
    {
        if (BackgroundColor != null)
        {
            BackgroundColor.Color = on ? ColorBackgroundOn : ColorBackgroundOff;
        }

        var at = on ? OnPosition : OffPosition;
        if (CircleMovement != null)
        {
            CircleMovement.Transform.AnchoredPosition = new Vector2(at.X, at.Y);
        }

        inTransition = false;
        timeElapsed = 0;
        isOn = on;
        if (toggle != null)
        {
            toggle.Interactable = true;
        }
    }

    protected override void Update()
    {
        if (!inTransition)
        {
            return;
        }

        timeElapsed += Engine.Time.DeltaTime;
        var a = animationCurveXPosition(Duration > 0 ? timeElapsed / Duration : 1);
        var (from, to) = isOn ? (OnPosition, OffPosition) : (OffPosition, OnPosition);
        if (CircleMovement != null)
        {
            CircleMovement.Transform.AnchoredPosition = new Vector2(from.X + ((to.X - from.X) * a), from.Y + ((to.Y - from.Y) * a));
        }

        // isOn still holds the state being left, so the label names the mode being switched to.
        if (CirclbtnTex != null)
        {
            CirclbtnTex.Value = isOn ? "Video" : "Image";
        }

        if (toggle != null && toggle.Interactable)
        {
            toggle.Interactable = false;
        }

        if (timeElapsed >= Duration)
        {
            SetState(!isOn);
        }
    }

    /// <summary>The user flipped the control: the knob starts moving and the theme changes mode.</summary>
    public void Toggle()
    {
        Engine.Time.TimeScale = 1;
        if (inTransition)
        {
            return;
        }

        inTransition = true;
        if (toggle != null)
        {
            toggle.Interactable = false;
        }

        var on = toggle?.IsOn ?? false;
        var kind = MovieBundelDow.instance.Exists() ? MovieBundelDow.instance!.mThemeData?.VideoOrCard : null;
        if (kind is ShowToast.GridThem or ShowToast.GridDefaultThem || ShowToast.instance?.CurrentThemeNo == ShowToast.GridDefaultThem)
        {
            GridModeSwitch.Switch(Engine, on);
        }
        else if (kind is ShowToast.beatsThemePic or ShowToast.beatsDefaultThemePic)
        {
            TemplateModeSwitch.Switch(Engine, on);
        }
    }
}
