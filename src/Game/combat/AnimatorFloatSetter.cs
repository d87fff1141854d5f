using CannonClash.Platform;

/// <summary>Gives a ball's animator random dance, idle and punch variants shortly after it first becomes active.</summary>
public class AnimatorFloatSetter : Component
{
}
