/// <summary>The outcome a progression event reports for a level.</summary>
public enum ProgressionStatus
{
    /// <summary>The level began.</summary>
    Start,
    /// <summary>The player won the level.</summary>
    Complete,
    /// <summary>The player lost the level.</summary>
    Fail,
}
