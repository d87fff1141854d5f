using System.CommandLine;
using CannonClash.Desktop;
using CannonClash.Desktop.Balance;

var contentOption = new Option<string>("--content") { Description = "Content folder (scenes, prefabs, materials).", DefaultValueFactory = _ => GameApp.DefaultContentDirectory() };
var dataOption = new Option<string>("--data-dir") { Description = "Folder for progress, log and analytics files (default: the user's data folder).", DefaultValueFactory = _ => CannonClash.Platform.DataFolders.Default() };
var levelOption = new Option<int?>("--level") { Description = "Store N as the level index to play before start-up." };
var headlessOption = new Option<bool>("--headless") { Description = "No window: run on a manual clock at the target frame rate, as fast as the machine allows." };
var framesOption = new Option<int?>("--frames") { Description = "Stop after N frames." };
var seedOption = new Option<int>("--seed") { Description = "Random seed.", DefaultValueFactory = _ => 12345 };
var screenshotOption = new Option<string?>("--screenshot") { Description = "Window mode: save a PNG of the last frame to FILE." };
var reportOption = new Option<string?>("--report") { Description = "Write a JSON summary of the run to FILE at exit." };
var autoplayOption = new Option<bool>("--autoplay") { Description = "A bot plays the player's side through the pointer." };
var matchesOption = new Option<int?>("--matches") { Description = "Headless: stop once N matches have ended." };

var root = new RootCommand("Cannon Clash: fire, claim the platforms, multiply your crowd and win the fight.");
foreach (var o in new Option[] { contentOption, dataOption, levelOption, headlessOption, framesOption, seedOption, screenshotOption, reportOption, autoplayOption, matchesOption })
    root.Options.Add(o);

root.SetAction(parse =>
{
    var frames = parse.GetValue(framesOption);
    var level = parse.GetValue(levelOption);
    if (frames is <= 0) return Fail("--frames must be a positive number.");
    if (level is < 0) return Fail("--level must be 0 or more.");
    if (parse.GetValue(matchesOption) is <= 0) return Fail("--matches must be a positive number.");
    var options = new RunOptions
    {
        ContentDirectory = Path.GetFullPath(parse.GetValue(contentOption)!),
        DataDirectory = Path.GetFullPath(parse.GetValue(dataOption)!),
        Level = level,
        Headless = parse.GetValue(headlessOption),
        Frames = frames,
        Seed = parse.GetValue(seedOption),
        Screenshot = parse.GetValue(screenshotOption),
        Report = parse.GetValue(reportOption),
        AutoPlay = parse.GetValue(autoplayOption),
        Matches = parse.GetValue(matchesOption),
    };
    return GameApp.Run(options);
});

var validateContent = new Option<string>("--content") { Description = "Content folder to check.", DefaultValueFactory = _ => GameApp.DefaultContentDirectory() };
var validate = new Command("validate", "Check every file of the build and print each problem; exit code 1 when there is one.");
validate.Options.Add(validateContent);
validate.SetAction(parse => GameApp.Validate(Path.GetFullPath(parse.GetValue(validateContent)!)));
root.Subcommands.Add(validate);
root.Subcommands.Add(BalanceCommand.Create());

return root.Parse(args).Invoke();

static int Fail(string message)
{
    Console.Error.WriteLine(message);
    return 2;
}
