using Scenery.SceneGraph;

namespace Scenery.Animation;

/// <summary>
/// Plays named states on layers, with a playback speed and bool parameters. Each layer knows the state it
/// plays and how far it has got (normalised time); a disabled player freezes where it is.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<int, LayerState> _layers = [];
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Default length in seconds of a state that has no clip.</summary>
    public const float DefaultStateLength = 1f;

    public float Speed { get; set; } = 1f;

    public int LayerCount { get; set; } = 1;

    /// <summary>Length in seconds of each named state; states without an entry last one second.</summary>
    public Dictionary<string, float> StateLengths { get; set; } = new(StringComparer.Ordinal);

    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (layer < 0)
        {
            // Layer -1 plays the state on every layer.
            for (var i = 0; i < LayerCount; i++)
            {
                Play(state, i, normalizedTime);
            }

            return;
        }

        _layers[layer] = new LayerState(state, normalizedTime);
        LayerCount = Math.Max(LayerCount, layer + 1);
    }

    public string? CurrentState(int layer = 0) => _layers.TryGetValue(layer, out var s) ? s.State : null;

    public float NormalizedTime(int layer = 0) => _layers.TryGetValue(layer, out var s) ? s.NormalizedTime : 0f;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    internal override void EngineAnimate(float deltaTime)
    {
        foreach (var key in _layers.Keys.ToArray())
        {
            var s = _layers[key];
            var length = StateLengths.TryGetValue(s.State, out var l) && l > 0 ? l : DefaultStateLength;
            _layers[key] = s with { NormalizedTime = s.NormalizedTime + (deltaTime * Speed / length) };
        }
    }

    private readonly record struct LayerState(string State, float NormalizedTime);
}
