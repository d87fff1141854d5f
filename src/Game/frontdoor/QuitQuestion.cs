using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The question before the title quits the game: YES saves and asks the host to close; NO (or Esc) goes back.</summary>
public sealed class QuitQuestion : MenuScreen
{
    /// <summary>The question's words.</summary>
    public static class Strings
    {
        /// <summary>The question (a key of the string tables, as the answers are).</summary>
        public const string Question = "quit.question";
        /// <summary>Answers.</summary>
        public const string Yes = "quit.yes", No = "quit.no";
    }

    /// <summary>YES, then NO.</summary>
    public Button[] Buttons { get; private set; } = [];

    internal override void Build()
    {
        var card = UiKit.At(Transform, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(800, 460));
        UiKit.Paint(card, UiKit.Paper, 56, catches: true);
        UiKit.Words(UiKit.Node(card.Transform, "Question", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(0, 120)).Transform,
            "Text", Strings.Question, 78, UiKit.Ink);
        var yes = UiKit.MakeButton(card.Transform, "Yes", Strings.Yes, UiKit.Red, this, nameof(YesClick), new Vector2(0.5f, 0), new Vector2(-180, 130), new Vector2(320, 140));
        var no = UiKit.MakeButton(card.Transform, "No", Strings.No, UiKit.Slate, this, nameof(NoClick), new Vector2(0.5f, 0), new Vector2(180, 130), new Vector2(320, 140));
        Buttons = [yes, no];
    }

    /// <summary>NO: a stray Enter does not quit.</summary>
    internal override Component? FirstFocus => Buttons.Length > 1 ? Buttons[1] : null;

    /// <summary>Saves the progress and asks the host to close the game. Bound to YES.</summary>
    public void YesClick()
    {
        Engine.Store.Save();
        QuitRequest.Of(Engine).Request();
    }

    /// <summary>Goes back to the title. Bound to NO.</summary>
    public void NoClick() => door?.Close(this);
}
