using System.Collections;
using Scenery.Effects;
using Scenery.Mathematics;
using Scenery.Packages;
using Scenery.UI;

namespace AudioSynchronizer;

/// <summary>
/// Makes an element, or a list of elements, jump to a colour picked at random from <see cref="beatColors"/>
/// on each beat and fade back to <see cref="restColor"/>. On its own object it drives the first it finds of
/// an image, a text, a particle system (its material's tint) and a light; in list mode
/// (<see cref="UseWithoutSelf"/>) it sets the listed images, texts and lights at once and eases the listed
/// particle systems' tints one after the other. The picks come from a sequence seeded by the element's
/// place in its tree, so an export colours the same way every time.
/// </summary>
public sealed class SynchronizeColor : SoundSyncer
{
    [PackageData]
    public bool _IsAffectedToUserSetting;

    [PackageData]
    public bool UseWithoutSelf;

    /// <summary>Stored with the settings; this member does not read it.</summary>
    [PackageData]
    public LightType _LigthType = LightType._2D;

    [PackageData]
    public Color[]? beatColors;

    [PackageData]
    public Color restColor = new(0, 0, 0, 0);

    public int m_randomIndx;
    public Image? m_img;
    public Text? m_txt;
    public ParticleSystem? m_ParticleSystem;
    public ParticleMaterial? m_ParticleMaterial;
    public LightSource? m_Light;

    /// <summary>The tints of the listed particle systems, entry i belonging to particle system i.</summary>
    public List<ParticleMaterial?> _m_particleMaterial = [];

    [PackageData]
    public Image[]? _ImageList;

    [PackageData]
    public Text[]? _TextList;

    [PackageData]
    public ParticleSystem[]? _ParticleSystem;

    [PackageData]
    public LightSource[]? _Lights;

    private Random? _random;

    /// <summary>Returns a beat colour: a random entry of the palette, or white when it is empty.</summary>
    public Color RandomColor()
    {
        if (beatColors is not { Length: > 0 })
        {
            return Color.White;
        }

        _random ??= new Random(StableSeed.For(this));
        m_randomIndx = _random.Next(beatColors.Length);
        return beatColors[m_randomIndx];
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_isBeat)
        {
            return;
        }

        var k = RestFactor;
        if (!UseWithoutSelf)
        {
            if (HasOwnColor)
            {
                OwnColor = BeatLerp.Lerp(OwnColor, restColor, k);
            }

            return;
        }

        ForEachListed(get => BeatLerp.Lerp(get, restColor, k));
        for (var i = 0; i < (_ParticleSystem?.Length ?? 0) && i < _m_particleMaterial.Count; i++)
        {
            if (_m_particleMaterial[i] is { } material)
            {
                material.TintColor = BeatLerp.Lerp(material.TintColor, restColor, k);
            }
        }

        foreach (var light in _Lights ?? [])
        {
            if (light != null)
            {
                light.Color = BeatLerp.Lerp(light.Color, restColor, k);
            }
        }
    }

    public override void OnBeat()
    {
        base.OnBeat();
        var c = RandomColor();
        Restart(nameof(MoveToColor), MoveToColor(c));
    }

    /// <summary>Caches the first it finds of the own image, text, particle system and light, and the listed tints.</summary>
    protected override void Start()
    {
        _random ??= new Random(StableSeed.For(this));
        if ((m_img = GetComponent<Image>()) == null && (m_txt = GetComponent<Text>()) == null)
        {
            if ((m_ParticleSystem = GetComponent<ParticleSystem>()) != null)
            {
                m_ParticleMaterial = m_ParticleSystem.Renderer.Material;
            }
            else
            {
                m_Light = GetComponent<LightSource>();
            }
        }

        if (UseWithoutSelf)
        {
            foreach (var particles in _ParticleSystem ?? [])
            {
                _m_particleMaterial.Add(particles?.Renderer.Material);
            }
        }
    }

    private bool HasOwnColor => m_img != null || m_txt != null || m_ParticleMaterial != null || m_Light != null;

    /// <summary>The own element's colour: that of the first present of image, text, particle tint and light.</summary>
    private Color OwnColor
    {
        get => m_img?.Color ?? m_txt?.Color ?? m_ParticleMaterial?.TintColor ?? m_Light?.Color ?? restColor;
        set
        {
            if (m_img != null)
            {
                m_img.Color = value;
            }
            else if (m_txt != null)
            {
                m_txt.Color = value;
            }
            else if (m_ParticleMaterial != null)
            {
                m_ParticleMaterial.TintColor = value;
            }
            else if (m_Light != null)
            {
                m_Light.Color = value;
            }
        }
    }

    private IEnumerator MoveToColor(Color c)
    {
        if (!UseWithoutSelf)
        {
            if (m_Light != null)
            {
                // A light takes the colour at once, in the frame of the beat.
                m_Light.Color = c;
            }
            else if (HasOwnColor)
            {
                yield return Ease(() => OwnColor, v => OwnColor = v, c, BeatLerp.Lerp, BeatLerp.Same);
            }

            m_isBeat = false;
            yield break;
        }

        ForEachListed(_ => c);
        for (var i = 0; i < (_ParticleSystem?.Length ?? 0) && i < _m_particleMaterial.Count; i++)
        {
            if (_m_particleMaterial[i] is { } material)
            {
                yield return Ease(() => material.TintColor, v => material.TintColor = v, c, BeatLerp.Lerp, BeatLerp.Same);
            }
        }

        foreach (var light in _Lights ?? [])
        {
            if (light != null)
            {
                light.Color = c;
            }
        }

        m_isBeat = false;
    }

    /// <summary>Sets every listed image and text to the colour the function makes of its current one.</summary>
    private void ForEachListed(Func<Color, Color> change)
    {
        foreach (var image in _ImageList ?? [])
        {
            if (image != null)
            {
                image.Color = change(image.Color);
            }
        }

        foreach (var text in _TextList ?? [])
        {
            if (text != null)
            {
                text.Color = change(text.Color);
            }
        }
    }
}
