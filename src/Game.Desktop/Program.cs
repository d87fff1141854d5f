/*
 * Declares the game's command line, checks what was typed and starts one run from it. The options
 * are built first and added to a root command together with the replay options. Its action then
 * turns the parsed values into a RunOptions and hands that to GameApp.Run, whose result becomes
 * the process exit code. A value that fails a check in the action ends it with a usage or data
 * folder failure before the game starts. Start-up times are marked at both ends and written last.
 */
using System.CommandLine;
using CannonClash.Desktop;

CannonClash.Platform.Raylib.StartupTimes.Mark("main");
// Before anything writes to the console: the Windows build is a window program and borrows its parent's console.
WindowsConsole.AttachToParent();
var contentOption = Usage.PathValue("--content", "DIR", "Content folder (scenes, prefabs, materials).", GameApp.DefaultContentDirectory);
// A null default becomes an empty string here; the action tests for that and reports the unknown
// data folder, because Path.GetFullPath would throw on an empty path.
var dataOption = Usage.PathValue("--data-dir", "DIR", "Folder for progress, log and analytics files (default: the user's data folder).", () => CannonClash.Platform.DataFolders.Default() ?? "");
var levelOption = Usage.WholeNumber("--level", "N", "Store N as the level index (0 is level 1) and play that level at once (without the title).", min: 0);
var headlessOption = new Option<bool>("--headless") { Description = "No window: run on a manual clock at the target frame rate, as fast as the machine allows." };
var framesOption = Usage.WholeNumber("--frames", "N", "Stop after N frames.", min: 1);
var seedOption = Usage.WholeNumber("--seed", "N", "Random seed.", defaultValue: 12345);
var screenshotOption = Usage.PathValue("--screenshot", "FILE", "Window mode only: save a PNG of frame N of --frames (default 90) to FILE; with --frames the run ends there.");
var reportOption = Usage.PathValue("--report", "FILE", "Write a JSON summary of the run to FILE at exit.");
var autoplayOption = new Option<bool>("--autoplay") { Description = "A bot plays the player's side through the pointer." };
var verboseOption = new Option<bool>("--verbose") { Description = "Also print the debug lines of game.log on the console." };
var botDeviceOption = new Option<string>("--bot-device")
{
    Description = "With --autoplay: what the bot plays with: pointer, keys or pad.", HelpName = "pointer|keys|pad", DefaultValueFactory = _ => "pointer",
};
// Other values are refused while parsing, so the default arm of the switch in the action stands
// for "pointer" alone.
botDeviceOption.AcceptOnlyFromAmong("pointer", "keys", "pad");
var playerOption = new Option<string?>("--player") { Description = "The bot plays the player's side as MODEL: random (the default of --autoplay), greedy, human[:SIGMA] or rush[:SHOTS]; implies --autoplay.", HelpName = "MODEL" };
var windowSizeOption = new Option<string?>("--window-size") { Description = "Window size at start-up as WIDTHxHEIGHT (default 540x960).", HelpName = "WxH" };

var root = new RootCommand("Cannon Clash: fire, claim the platforms, multiply your crowd and win the fight.");
// An option missing from this array would be refused as unknown on the command line, so a new one
// must be added here as well as read in the action.
foreach (var o in new Option[] { contentOption, dataOption, levelOption, headlessOption, framesOption, seedOption, screenshotOption, reportOption, autoplayOption, playerOption, botDeviceOption, windowSizeOption, verboseOption })
    root.Options.Add(o);
CannonClash.Desktop.Replays.ReplayOptions.AddTo(root);
Usage.Exclusive(root, screenshotOption, headlessOption, "a screenshot needs a window");

root.SetAction(parse =>
{
    var frames = parse.GetValue(framesOption);
    var level = parse.GetValue(levelOption);
    CannonClash.Game.Bot.PlayerModel? player = null;
    // Null means that --player was not given, which leaves the choice of a bot to --autoplay.
    if (parse.GetValue(playerOption) is { } playerText)
    {
        if (!CannonClash.Game.Bot.PlayerModel.TryParse(playerText, out var model, out var playerError)) return Usage.Fail("--player: " + playerError);
        player = model;
    }
    // Settled before the replay check below, which needs to know whether a bot plays, including
    // one that only --player asked for.
    bool autoplay = parse.GetValue(autoplayOption) || player != null;
    if (CannonClash.Desktop.Replays.ReplayOptions.UsageError(parse, autoplay, level) is string replayError) return Usage.Fail(replayError);
    if (parse.GetValue(dataOption) is not { Length: > 0 } dataDirectory) return GameApp.DataFolderFailure(CannonClash.Platform.DataFolders.Unknown);
    (int, int)? windowSize = null;
    // Left null when the option is absent. The text is quoted through InputFile.Quote so that a
    // very long argument cannot flood the message.
    if (parse.GetValue(windowSizeOption) is { } sizeText)
    {
        if (!RunOptions.TryParseSize(sizeText, out var parsed)) return Usage.Fail($"--window-size expects WIDTHxHEIGHT such as 1280x720, got '{InputFile.Quote(sizeText)}'");
        windowSize = parsed;
    }
    // Both folders are resolved against the current folder now, so a later change of it does not
    // move them; the screenshot and report paths are passed on as typed.
    var options = new RunOptions
    {
        ContentDirectory = Path.GetFullPath(parse.GetValue(contentOption)!),
        DataDirectory = Path.GetFullPath(dataDirectory),
        Level = level,
        Headless = CannonClash.Desktop.Replays.ReplayOptions.Headless(parse, parse.GetValue(headlessOption)),
        Frames = frames,
        Seed = parse.GetValue(seedOption),
        Screenshot = parse.GetValue(screenshotOption),
        Report = parse.GetValue(reportOption),
        AutoPlay = autoplay,
        Player = player,
        Verbose = parse.GetValue(verboseOption),
        BotDevice = parse.GetValue(botDeviceOption) switch
        {
            "keys" => CannonClash.Platform.InputDevice.Keyboard,
            "pad" => CannonClash.Platform.InputDevice.Gamepad,
            _ => CannonClash.Platform.InputDevice.Pointer,
        },
        Record = parse.GetValue(CannonClash.Desktop.Replays.ReplayOptions.Record),
        Replay = parse.GetValue(CannonClash.Desktop.Replays.ReplayOptions.Replay),
        Matches = parse.GetValue(CannonClash.Desktop.Replays.ReplayOptions.Matches),
        WindowSize = windowSize,
    };
    return GameApp.Run(options);
});

root.Subcommands.Add(GameApp.ValidateCommand());

// The makers' commands live in the tools' executable.
if (args is [("balance" or "stats" or "sounds") and var moved, ..]) return Usage.Fail($"'{moved}' is a command of CannonClash.Tools (run 'CannonClash.Tools {moved} --help')");
// Runs the action or subcommand that the arguments select, and returns only when it is done.
int exitCode = Usage.Invoke(root, args);
CannonClash.Platform.Raylib.StartupTimes.Mark("exit");
// Written after the "exit" mark so that the mark is included.
CannonClash.Platform.Raylib.StartupTimes.Write();
return exitCode;
