namespace CannonClash.Platform;

/// <summary>An engine service told of every button click (a click sound, say), just before the button's handler runs.</summary>
public interface IButtonClickListener
{
    /// <summary>Called when <paramref name="button"/> was clicked and its handler is about to run.</summary>
    void Clicked(Button button);
}
