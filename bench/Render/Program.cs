using CannonClash.Bench.Render;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;

// Render benchmark and show scene. Needs a display (use xvfb-run on a headless machine).
//   screenshot <file.png> [frame]   the show scene through the desktop host, saved at the given frame (default 90)
//   bench [frames] [rounds]         frame times: empty scene, 2000 plain spheres, 2000 animated figures, show scene
//   window                          the show scene in a window until it is closed
string command = args.Length > 0 ? args[0] : "bench";
if (!DesktopHost.DisplayAvailable(out var why))
{
    Console.Error.WriteLine(why);
    return DesktopHost.NoDisplayExitCode;
}
switch (command)
{
    case "screenshot":
        {
            string path = args.Length > 1 ? args[1] : "render-demo.png";
            int frame = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 90;
            var engine = NewEngine(DemoScene.Build);
            var host = new DesktopHost(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrame = frame });
            host.Attach(engine);
            engine.Start(0);
            int code = host.Run(engine);
            Console.WriteLine(host.WrittenScreenshot != null ? $"screenshot: {host.WrittenScreenshot}" : "no screenshot written");
            return code;
        }
    case "window":
        {
            var engine = NewEngine(DemoScene.Build);
            var host = new DesktopHost();
            host.Attach(engine);
            engine.Start(0);
            return host.Run(engine);
        }
    default:
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
        int rounds = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3;
        return FrameBench.Run(frames, rounds);
}

static Engine NewEngine(Action<Scene> build)
{
    var engine = new Engine(new EngineOptions { Clock = new RealClock(), Seed = 1 });
    engine.Scenes.SetBuild([new CodeScene("Demo", build)]);
    return engine;
}
