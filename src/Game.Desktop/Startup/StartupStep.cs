namespace CannonClash.Desktop;

/// <summary>
/// One named step of the game's start-up (<see cref="StartupSteps.Order"/>): what it does to the run being built and
/// the earlier steps whose results it uses. It returns an exit code to end the run there (a refusal already
/// explained on the console), or null to go on.
/// </summary>
/// <param name="Name">The step's name in messages and tests.</param>
/// <param name="Needs">Names of the steps whose results this one reads; they must come earlier in the order.</param>
/// <param name="Run">The step itself.</param>
public sealed record StartupStep(string Name, IReadOnlyList<string> Needs, Func<GameStartup, int?> Run);
