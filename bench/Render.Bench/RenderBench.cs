// Frame time of the desktop renderer with 400 lit meshes at 1280x720 (needs a display: run under xvfb-run), drawn
// instanced, per mesh, and instanced with motion blur and ambient occlusion on (the off-to-on ratio is the passes' cost).
// usage: Render.Bench [--frames N] [--count N] [--width W --height H]
using Desktop;
using Desktop.Platform;
using Engine;

int frames = 600, count = 400, width = 1280, height = 720;
for (int i = 0; i + 1 < args.Length; i++)
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--count": count = int.Parse(args[++i]); break;
        case "--width": width = int.Parse(args[++i]); break;
        case "--height": height = int.Parse(args[++i]); break;
    }
if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 1; }

var results = new List<string>();
foreach (var (mode, threshold, post, ao) in new[] { ("instanced", 3, false, false), ("per-mesh", int.MaxValue, false, false), ("blur", 3, true, false), ("occlusion", 3, false, true), ("post-fx", 3, true, true) })
{
    _ = new HeadlessHost();
    SceneManager.Register("Bench", -1, _ => SmokeScenes.BuildBench(count));
    SceneManager.LoadScene("Bench");
    var options = CommandLine.Parse(new[] { "--frames", frames.ToString(), "--no-vsync", "--fps", "0", "--post-effects",
        "--width", width.ToString(), "--height", height.ToString() }, out _)!;
    using var host = new DesktopHost(options);
    host.Open();
    host.Renderer!.InstancingThreshold = threshold;
    PostEffects.motionBlur = post;
    PostEffects.ambientOcclusion = ao ? 0.5f : 0f;
    host.Run();
    int meshes = Renderer.active.Count;
    results.Add($"{mode,-10} {meshes} mesh renderers, {host.Renderer.LastDrawCalls} draw calls: {host.FrameReport()}");
}
foreach (var r in results) Console.WriteLine("[render-bench] " + r);
return 0;
