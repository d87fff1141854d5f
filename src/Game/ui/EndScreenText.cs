namespace ZunoGames;

/// <summary>The words the end screen's code writes (the rest of its text is in the level's interface file).</summary>
public static class EndScreenText
{
    /// <summary>The win row's next button in the campaign.</summary>
    public const string NextLevel = "NEXT LEVEL";

    /// <summary>The win row's next button after a replay (it goes to the campaign's level).</summary>
    public const string Next = "NEXT";
}
