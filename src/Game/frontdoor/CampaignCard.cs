using System.Globalization;
using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The card of the campaign's end, shown once over the end screen of the first win of the last level: every level
/// done, the stars out of the most there are, a button to the level map and one back to the end screen.
/// </summary>
public sealed class CampaignCard : MenuScreen
{
    /// <summary>The card's words.</summary>
    public static class Strings
    {
        /// <summary>Heading (a key of the string tables, as the other words are).</summary>
        public const string Heading = "card.title";
        /// <summary>The line under it ("ALL 30 LEVELS DONE").</summary>
        public const string DoneFormat = "card.done";
        /// <summary>The stars ("75 / 90").</summary>
        public const string StarsFormat = "{0} / {1}";
        /// <summary>Under the stars.</summary>
        public const string StarsCaption = "card.stars";
        /// <summary>Buttons.</summary>
        public const string Levels = "card.levels", Continue = "card.continue";
    }

    private Text? _done;
    private Text? _stars;

    /// <summary>LEVELS, then CONTINUE.</summary>
    public Button[] Buttons { get; private set; } = [];

    /// <summary>The text of the stars line as last shown ("75 / 90").</summary>
    public string StarsText => _stars?.Value ?? "";

    internal override void Build()
    {
        var card = UiKit.At(Transform, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 900));
        UiKit.Paint(card, UiKit.Paper, 64, catches: true);
        var c = card.Transform;
        var top = new Vector2(0.5f, 1);
        UiKit.Words(UiKit.At(c, "Heading", top, new Vector2(0, -95), new Vector2(860, 110)).Transform, "Text", Strings.Heading, 66, UiKit.Blue);
        _done = UiKit.Label(UiKit.At(c, "Done", top, new Vector2(0, -185), new Vector2(860, 70)).Transform, "Text", "", 50, UiKit.Grey);
        UiKit.Paint(UiKit.At(c, "Star", top, new Vector2(0, -340), new Vector2(220, 220)), UiKit.Gold, shape: ImageShape.Star);
        _stars = UiKit.Label(UiKit.At(c, "Stars", top, new Vector2(0, -510), new Vector2(860, 130)).Transform, "Text", "", 110, UiKit.Slate);
        UiKit.Words(UiKit.At(c, "Caption", top, new Vector2(0, -595), new Vector2(860, 60)).Transform, "Text", Strings.StarsCaption, 46, UiKit.Grey);
        var levels = UiKit.MakeButton(c, "Levels", Strings.Levels, UiKit.Blue, this, nameof(LevelsClick), new Vector2(0.5f, 0), new Vector2(-200, 115), new Vector2(360, 140));
        var go = UiKit.MakeButton(c, "Continue", Strings.Continue, UiKit.Go, this, nameof(Back), new Vector2(0.5f, 0), new Vector2(200, 115), new Vector2(360, 140));
        Buttons = [levels, go];
    }

    internal override void Refresh()
    {
        int count = PlaySession.Of(Engine).LevelCount;
        if (_done != null) _done.Value = UiKit.Words(Engine, Strings.DoneFormat, count);
        if (_stars != null)
            _stars.Value = UiKit.Format(Strings.StarsFormat, StarRecords.Total(Engine.Store, count), count * StarRecords.MaxStars);
    }

    /// <inheritdoc />
    internal override Component? FirstFocus => Buttons.Length > 0 ? Buttons[0] : null;

    /// <summary>Closes the card and opens the level map. Bound to LEVELS.</summary>
    public void LevelsClick()
    {
        door?.Close(this);
        door?.Open(door.map);
    }
}
