using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Glimmerly.Desktop;

/// <summary>
/// How fast the window draws: the time from the start of one frame to the start of the next, and the work of
/// each stage within a frame (the core's step, the preview's upload, the window's drawing), so that a slow
/// preview says where its time goes. The first frames open the window and load fonts: they are counted but
/// kept out of the figures until the window has settled, or until <see cref="Restart"/> names a later start.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames left out of the figures at the start (the window opening, the first textures).</summary>
    public const int WarmUpFrames = 10;

    private readonly Func<double> _now;
    private readonly List<double> _frames = [];
    private readonly Dictionary<string, List<double>> _stages = [];
    private readonly List<string> _stageOrder = [];
    private readonly List<string> _notes = [];
    private readonly List<(string Stage, double Seconds)> _thisFrame = [];
    private List<(string Stage, double Seconds)> _slowestFrame = [];
    private double _slowestSeconds;
    private (int Young, int Middle, int Full) _collections;
    private double? _frameStart;
    private double _stageStart;
    private double _countedSince;
    private int _countedFrom = WarmUpFrames;
    private string? _since;
    private bool _closed;
    private bool _leftOut;
    private int _leftOutCount;
    private double _leftOutSeconds;

    public FrameStats(Func<double>? clock = null)
    {
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        _now = clock;
    }

    /// <summary>Frames begun in all, the warm-up included.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>The frame that has begun is timed.</summary>
    private bool Counting => FramesDrawn > _countedFrom;

    /// <summary>Marks the start of a frame, which ends the frame before it.</summary>
    public void BeginFrame()
    {
        var now = Close();
        if (FramesDrawn == _countedFrom)
        {
            _countedSince = now;
            _collections = Collections();
        }

        FramesDrawn++;
        _frameStart = now;
        _stageStart = now;
    }

    /// <summary>Ends the stage that ran since the frame began or since the stage before it.</summary>
    public void EndStage(string name)
    {
        var now = _now();
        if (Counting)
        {
            Times(name).Add(now - _stageStart);
            _thisFrame.Add((name, now - _stageStart));
        }

        _stageStart = now;
    }

    /// <summary>A figure measured elsewhere (on a worker thread) for this frame, reported as a stage.</summary>
    public void AddSample(string name, double seconds)
    {
        if (Counting)
        {
            Times(name).Add(seconds);
            _thisFrame.Add((name, seconds));
        }
    }

    /// <summary>A line added to the summary.</summary>
    public void Note(string text) => _notes.Add(text);

    /// <summary>
    /// Starts the figures afresh with the next frame (the movie of the command line has begun to play), so
    /// that they tell how the preview plays, not how the theme was opened.
    /// </summary>
    public void Restart(string reason)
    {
        _frames.Clear();
        _slowestFrame = [];
        _slowestSeconds = 0;
        _leftOutSeconds = 0;
        _leftOutCount = 0;
        foreach (var times in _stages.Values)
        {
            times.Clear();
        }

        _countedFrom = FramesDrawn;
        _since = reason;
    }

    /// <summary>Leaves the frame under way out of the figures (it did work no user frame does, such as a screenshot).</summary>
    public void LeaveOut()
    {
        _leftOut = true;
        _leftOutCount++;
    }

    /// <summary>Ends the last frame, when the window closes.</summary>
    public void Finish()
    {
        _frameStart = Close();
        _closed = true;
    }

    /// <summary>
    /// The figures: "drew 600 frames, timed 590 (…) in 9.83 s: 60.0 fps, median 16.7 ms, slowest 21.3 ms",
    /// then a line with the median and slowest of each stage.
    /// </summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        if (_frames.Count == 0)
        {
            return string.Create(c, $"drew {FramesDrawn} frames: too few to time (from frame {_countedFrom})");
        }

        var elapsed = _frameStart!.Value - _countedSince - _leftOutSeconds;
        var from = _since == null ? $"after the first {_countedFrom}" : $"from frame {_countedFrom}, {_since}";
        if (_leftOutCount > 0)
        {
            from += $"; {_leftOutCount} with a screenshot left out";
        }

        var text = new StringBuilder();
        text.Append(c, $"drew {FramesDrawn} frames, timed {_frames.Count} ({from}) in {elapsed:0.00} s: {_frames.Count / elapsed:0.0} fps, median {Median(_frames) * 1000:0.0} ms, slowest {_frames.Max() * 1000:0.0} ms");
        if (_stageOrder.Count > 0)
        {
            text.Append("\nstages (median / slowest):");
            foreach (var name in _stageOrder)
            {
                var times = _stages[name];
                if (times.Count > 0)
                {
                    text.Append(c, $" {name} {Median(times) * 1000:0.0} / {times.Max() * 1000:0.0} ms;");
                }
            }

            text.Length--;
        }

        if (_slowestFrame.Count > 0)
        {
            text.Append("\nthe slowest frame:");
            foreach (var (stage, seconds) in _slowestFrame)
            {
                text.Append(c, $" {stage} {seconds * 1000:0.0} ms;");
            }

            text.Length--;
        }

        // The core asks for full collections when it loads photos and themes: they show up here as slow frames.
        var (young, middle, full) = Collections();
        text.Append(c, $"\ngarbage collections while timed: {young - _collections.Young} / {middle - _collections.Middle} / {full - _collections.Full} (generations 0 / 1 / 2)");
        foreach (var note in _notes)
        {
            text.Append('\n').Append(note);
        }

        return text.ToString();
    }

    private static (int, int, int) Collections() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    private List<double> Times(string name)
    {
        if (!_stages.TryGetValue(name, out var times))
        {
            times = [];
            _stages[name] = times;
            _stageOrder.Add(name);
        }

        return times;
    }

    /// <summary>Closes the frame that is open, if it is timed; returns the time now.</summary>
    private double Close()
    {
        var now = _now();
        if (_frameStart is { } left && Counting && !_closed && _leftOut)
        {
            _leftOutSeconds += now - left;
        }

        if (_frameStart is { } start && Counting && !_closed && !_leftOut)
        {
            if (now - start > _slowestSeconds)
            {
                _slowestSeconds = now - start;
                _slowestFrame = [.. _thisFrame];
            }

            _frames.Add(now - start);
        }

        _thisFrame.Clear();
        _closed = false;
        _leftOut = false;
        return now;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
