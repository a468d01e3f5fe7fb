using System.Diagnostics;
using AudioSynchronizer;
using Glimmerly.ThemeKit;
using Glimmerly.ThemeKit.Authoring;
using GlimmerlyTunes;
using Scenery.Packages;
using Scenery.Pictures;
using Scenery.Rendering;

// Times a frame of each sample beat theme while its members pulse: a scripted level with a kick at 150
// beats a minute, stepped on the fixed clock and drawn at the size the window shows the preview (about
// 400 x 500) and at the export's 720 x 900. A preview at 60 fps has 16.7 ms a frame for everything.
// Usage: Bench.Beat [THEMES_DIR]  (without it the sample set is built into a temporary folder first)
var themes = args.Length > 0 ? args[0] : null;
string? temp = null;
if (themes == null)
{
    temp = Directory.CreateTempSubdirectory("glimmerly-bench-beat-").FullName;
    themes = Path.Combine(temp, "themes");
    Console.WriteLine("Building the sample set ...");
    SampleSet.Build(themes);
}

try
{
    var photoPath = Directory.GetFiles(SampleSet.PhotosFor(themes), "*.jpg").Order(StringComparer.Ordinal).First();
    using var photo = new GalleryImageLoader().Load(photoPath, 1080).Texture;
    foreach (var (folder, root) in new[] { ("party-pulse", "PartyPulse"), ("neon-vinyl", "NeonVinyl"), ("starlight-drift", "StarlightDrift") })
    {
        foreach (var (w, h) in new[] { (400, 500), (720, 900) })
        {
            using var package = AssetPackage.Open(Path.Combine(themes, folder, folder + ".gtpkg"), CorePackageTypes.Create());
            using var renderer = new ThemeRenderer(package.LoadTemplate(root), [new Sprite(photo)], w, h, ThemeRenderer.FixedTexts());
            // The editor's preview draws into an opaque target in the platform's pixel order, as here.
            var camera = renderer.Theme.Parent!.GetComponent<Scenery.UI.Canvas>()!.WorldCamera!;
            using var target = new RenderTexture(w, h, format: RenderTextureFormat.RGB565);
            camera.TargetTexture = target;
            renderer.RunTo(3);
            if (Environment.GetEnvironmentVariable("BENCH_WITHOUT") is { Length: > 0 } without)
            {
                foreach (var c in renderer.Theme.GetComponentsInChildren<Scenery.SceneGraph.Component>(includeInactive: true).Where(c => c.GetType().Name == without))
                {
                    c.Enabled = false;
                }
            }

            var frames = 150;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            var worst = 0.0;
            for (var i = 0; i < frames; i++)
            {
                // A kick every 12 frames (150 a minute): three frames loud, then the bass.
                Spectrolizer.spectrumValue = i % 12 < 3 ? 16 : 5;
                var start = watch.Elapsed.TotalMilliseconds;
                renderer.RunTo(renderer.Time + (1 / 30f));
                worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds - start);
            }

            // On a busy machine the processor time is the steadier figure.
            var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
            Console.WriteLine($"{folder,-16} {w} x {h}: {watch.Elapsed.TotalMilliseconds / frames,6:0.0} ms a frame (worst {worst:0.0} ms), {used / frames,6:0.0} ms of processor time");
        }
    }
}
finally
{
    if (temp != null)
    {
        Directory.Delete(temp, recursive: true);
    }
}
