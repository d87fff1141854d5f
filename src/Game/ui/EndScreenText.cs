namespace ZunoGames;

/// <summary>The keys of the words the end screen's code chooses (the rest of its text is in the level's interface file).</summary>
public static class EndScreenText
{
    /// <summary>The win row's next button in the campaign ("NEXT LEVEL").</summary>
    public const string NextLevel = "end.next";

    /// <summary>The win row's next button after a replay, which goes to the campaign's level ("NEXT").</summary>
    public const string Next = "end.next_short";
}
