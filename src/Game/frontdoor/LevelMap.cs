using System.Globalization;
using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The level map: every level of the build in its chapters (each under a band of its lawn's colour with its name and
/// stars), with its best stars, the frontier ringed and the levels after it locked, and the total stars in the
/// header. A won level or the frontier plays when chosen (a won level as a replay). The grid takes as many columns
/// as the window's width allows (two to six) and scrolls with the mouse wheel, by dragging, and to keep the chosen
/// cell in view. With the keys the arrows walk the unlocked cells (starting on the frontier) and BACK, Enter plays;
/// BACK (or Esc) closes it.
/// </summary>
public sealed class LevelMap : MenuScreen
{
    /// <summary>The map's words: keys of the string tables, and the stars' form.</summary>
    public static class Strings
    {
        /// <summary>Heading.</summary>
        public const string Heading = "map.title";
        /// <summary>Back to where the map was opened from.</summary>
        public const string Back = "map.back";
        /// <summary>Stars out of the most there are ("34 / 90"), in the header and on each chapter's band.</summary>
        public const string StarsFormat = "{0} / {1}";
        /// <summary>The name of the one group of a build without chapters.</summary>
        public const string AllLevels = "map.all";
    }

    private const float HeaderHeight = 200, Margin = 40, Gap = 26, BandHeight = 110, WheelStep = 160, DragStart = 12;

    private sealed record ChapterBand(SceneObject Band, Text Stars, int First, int Count);

    private readonly List<LevelCell> _cells = new();
    private readonly List<ChapterBand> _bands = new();
    private RectTransform? _viewport;
    private RectTransform? _content;
    private CanvasGroup? _contentGroup;
    private Text? _total;
    private Vector2 _laidOutFor;
    private float _contentHeight;
    private bool _dragging;
    private bool _pressInside;
    private Vector2 _pressAt;
    private float _scrollAtPress;
    private Component? _focusSeen;
    private LevelCell? _firstFocus;

    /// <summary>The cells, one per level in order (made when the map first opens).</summary>
    public IReadOnlyList<LevelCell> Cells => _cells;

    /// <summary>How far the grid is scrolled up, in reference pixels (0 shows the top).</summary>
    public float Scroll { get; private set; }

    /// <summary>The furthest the grid scrolls.</summary>
    public float MaxScroll => _viewport == null ? 0 : MathF.Max(0, _contentHeight - _viewport.Rect.Height);

    /// <summary>The total shown in the header ("34 / 90").</summary>
    public string TotalText => _total?.Value ?? "";

    internal override void Build()
    {
        var t = Transform;
        _viewport = UiKit.Node(t, "Viewport", Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -HeaderHeight), new Vector2(0, -HeaderHeight))
            .GetComponent<RectTransform>();
        var content = UiKit.Node(_viewport!.Transform, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        _content = content.GetComponent<RectTransform>();
        _contentGroup = content.AddComponent<CanvasGroup>();
        // The header comes after the grid, so cells scrolled under it are covered and do not catch the pointer.
        var header = UiKit.Node(t, "Header", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderHeight));
        UiKit.Paint(header, UiKit.Ink, catches: true);
        UiKit.Words(header.Transform, "Heading", Strings.Heading, 84, UiKit.Paper);
        UiKit.MakeButton(header.Transform, "Back", Strings.Back, UiKit.Slate, this, nameof(Back), new Vector2(0, 0.5f), new Vector2(Margin + 120, 0), new Vector2(240, 120), 52);
        var total = UiKit.Node(header.Transform, "Total", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Margin, 0), new Vector2(320, 100));
        UiKit.Paint(UiKit.Node(total.Transform, "Star", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(76, 76)), UiKit.Gold, shape: ImageShape.Star);
        _total = UiKit.Label(UiKit.Node(total.Transform, "Count", Vector2.Zero, Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-90, 0)).Transform,
            "Text", "", 60, UiKit.Paper, alignment: TextAlignment.Right);
    }

    /// <summary>Makes the chapter bands and the cells once the build's chapters are known (the first time the map opens).</summary>
    private void BuildCells()
    {
        if (_cells.Count > 0 || _content == null) return;
        int levels = PlaySession.Of(Engine).LevelCount;
        var list = ChapterList.Of(Engine);
        int first = 0;
        for (int c = 0; list?.chapters != null && c < list.chapters.Length && first < levels; c++)
        {
            var chapter = list.chapters[c];
            int count = Math.Min(Math.Max(0, chapter.levels), levels - first);
            AddChapter(chapter.name ?? "", chapter.lawn?.Color ?? UiKit.Go, first, count);
            first += count;
        }
        if (first < levels) AddChapter("", UiKit.Go, first, levels - first, first == 0 ? Strings.AllLevels : "");
    }

    /// <summary>A chapter's band (named <paramref name="name"/>, or by the words of <paramref name="nameKey"/>) and its cells.</summary>
    private void AddChapter(string name, Color lawn, int first, int count, string nameKey = "")
    {
        var content = _content!.Transform;
        var band = UiKit.Node(content, "Chapter " + (_bands.Count + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        UiKit.Paint(band, lawn, BandHeight / 2);
        UiKit.Label(UiKit.Node(band.Transform, "Name", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(-300, 0)).Transform,
            "Text", name, 54, UiKit.Paper, alignment: TextAlignment.Left).Key = nameKey;
        var stars = UiKit.Label(UiKit.Node(band.Transform, "Stars", new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(260, 0)).Transform,
            "Text", "", 50, UiKit.Paper, alignment: TextAlignment.Right);
        _bands.Add(new ChapterBand(band, stars, first, count));
        for (int i = first; i < first + count; i++)
        {
            var obj = UiKit.Node(content, "Level " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 200));
            var cell = obj.AddComponent<LevelCell>();
            cell.map = this;
            cell.level = i;
            cell.Build();
            _cells.Add(cell);
        }
    }

    internal override void Refresh()
    {
        BuildCells();
        var session = PlaySession.Of(Engine);
        var store = Engine.Store;
        int? frontier = session.Frontier;
        foreach (var cell in _cells) cell.Show(StarRecords.Best(store, cell.level), !session.IsUnlocked(cell.level), cell.level == frontier);
        foreach (var band in _bands)
        {
            int stars = 0;
            for (int i = band.First; i < band.First + band.Count; i++) stars += StarRecords.Best(store, i);
            band.Stars.Value = UiKit.Format(Strings.StarsFormat, stars, band.Count * StarRecords.MaxStars);
        }
        if (_total != null)
            _total.Value = UiKit.Format(Strings.StarsFormat, StarRecords.Total(store, session.LevelCount), session.LevelCount * StarRecords.MaxStars);
        LayOut();
        int focus = frontier ?? session.ActiveLevel;
        _firstFocus = null;
        _focusSeen = null;
        if (focus >= 0 && focus < _cells.Count)
        {
            ScrollIntoView(_cells[focus]);
            _firstFocus = _cells[focus];
        }
    }

    /// <summary>The frontier's cell (or the level being played, after the campaign).</summary>
    internal override Component? FirstFocus => _firstFocus;

    /// <summary>Plays <paramref name="level"/> (when it is unlocked) and closes the menus. Called by the cells.</summary>
    public void Choose(int level)
    {
        if (PlaySession.Of(Engine).Play(level)) door?.CloseAll();
    }

    /// <summary>Moves the keys' focus from <paramref name="cell"/> to the nearest unlocked level before it (-1) or after it (+1), if any.</summary>
    internal void FocusNeighbour(LevelCell cell, int direction)
    {
        for (int i = cell.level + Math.Sign(direction); i >= 0 && i < _cells.Count; i += Math.Sign(direction))
        {
            if (!_cells[i].CanFocus) continue;
            scope?.Focus(_cells[i]);
            return;
        }
    }

    /// <summary>Places the bands and cells for the current window width: as many columns as fit, two to six.</summary>
    private void LayOut()
    {
        if (_viewport == null || _content == null) return;
        _laidOutFor = ScreenInfo.Of(Engine).Size;
        float width = _viewport.Rect.Width;
        int fit = (int)((width - 2 * Margin + Gap) / (180 + Gap));
        int columns = fit >= 6 ? 6 : fit >= 3 ? 3 : 2;
        float cell = MathF.Min(230, (width - 2 * Margin - (columns - 1) * Gap) / columns);
        float grid = columns * cell + (columns - 1) * Gap;
        float left = (width - grid) / 2;
        float y = -Gap;
        int next = 0;
        foreach (var band in _bands)
        {
            var rect = band.Band.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(left - 10, y);
            rect.SizeDelta = new Vector2(grid + 20, BandHeight);
            y -= BandHeight + Gap;
            int rows = (band.Count + columns - 1) / columns;
            for (int i = 0; i < band.Count; i++, next++)
            {
                var cellRect = _cells[next].GetComponent<RectTransform>()!;
                cellRect.AnchoredPosition = new Vector2(left + i % columns * (cell + Gap), y - i / columns * (cell + Gap));
                cellRect.SizeDelta = new Vector2(cell, cell);
            }
            y -= rows * (cell + Gap) + Gap;
        }
        _contentHeight = -y + Gap;
        _content.SizeDelta = new Vector2(0, _contentHeight);
        SetScroll(Scroll);
    }

    /// <summary>
    /// Scrolls so that <paramref name="cell"/> is wholly in view (no change when it already is), with its chapter's
    /// band when the cell is in the chapter's first row.
    /// </summary>
    public void ScrollIntoView(LevelCell cell)
    {
        if (_viewport == null) return;
        var rect = cell.GetComponent<RectTransform>();
        if (rect == null) return;
        float top = -rect.AnchoredPosition.Y - Gap;
        var band = _bands.Find(b => cell.level >= b.First && cell.level < b.First + b.Count);
        if (band != null && _cells[band.First].GetComponent<RectTransform>() is { } first && first.AnchoredPosition.Y == rect.AnchoredPosition.Y
            && band.Band.GetComponent<RectTransform>() is { } bandRect)
            top = -bandRect.AnchoredPosition.Y - Gap;
        float bottom = -rect.AnchoredPosition.Y + rect.SizeDelta.Y + Gap;
        float view = _viewport.Rect.Height;
        if (top < Scroll) SetScroll(top);
        else if (bottom > Scroll + view) SetScroll(bottom - view);
    }

    private void SetScroll(float scroll)
    {
        Scroll = Math.Clamp(scroll, 0, MaxScroll);
        if (_content != null) _content.AnchoredPosition = new Vector2(0, Scroll);
    }

    /// <summary>While open, also held: lays out again when the window changes, and scrolls with the wheel and by dragging.</summary>
    protected override void Update()
    {
        if (!IsOpen || _viewport == null) return;
        if (ScreenInfo.Of(Engine).Size != _laidOutFor) LayOut();
        var input = Input;
        if (input.WheelDelta != 0) SetScroll(Scroll - input.WheelDelta * WheelStep);
        Drag(input);
        FollowFocus();
    }

    /// <summary>A cell the keys have just focused is scrolled into view.</summary>
    private void FollowFocus()
    {
        var focused = scope?.Focused;
        if (focused == _focusSeen) return;
        _focusSeen = focused;
        if (focused?.GetComponent<LevelCell>() is { } cell) ScrollIntoView(cell);
    }

    /// <summary>
    /// A press in the grid that moves further than a few pixels scrolls it and cancels the cell it began on (the
    /// grid ignores the pointer until the press ends).
    /// </summary>
    private void Drag(InputState input)
    {
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor(ScreenInfo.Of(Engine).Size) ?? 1;
        if (input.PointerPressed)
        {
            _pressInside = _viewport!.Rect.Contains(input.PointerPosition / scale);
            _pressAt = input.PointerPosition;
            _scrollAtPress = Scroll;
            _dragging = false;
        }
        if (_pressInside && (input.PointerHeld || input.PointerReleased))
        {
            float moved = (input.PointerPosition.Y - _pressAt.Y) / scale;
            if (!_dragging && MathF.Abs(moved) * scale > DragStart) _dragging = true;
            if (_dragging)
            {
                SetScroll(_scrollAtPress + moved);
                if (_contentGroup != null) _contentGroup.Interactable = false;
            }
        }
        if (!input.PointerHeld && !input.PointerReleased)
        {
            _pressInside = false;
            _dragging = false;
            if (_contentGroup != null) _contentGroup.Interactable = true;
        }
    }
}
