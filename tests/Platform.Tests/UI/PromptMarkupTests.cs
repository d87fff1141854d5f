/*
 * Checks how PromptMarkup.Parse cuts a label into text and glyph runs, comparing them as one
 * string with '|' between runs and each glyph as [kind label].
 */
namespace CannonClash.Platform.Tests.UI;

public class PromptMarkupTests
{
    [Theory]
    [InlineData("DRAG TO AIM", "DRAG TO AIM")]
    [InlineData("{key:SPACE} FIRE", "[Key SPACE]| FIRE")]
    [InlineData("{pad:LS} AIM  {pad:A} FIRE", "[PadStick LS]| AIM  |[PadFace A]| FIRE")]
    [InlineData("{pad:LB}{pad:RT}{pad:DPAD}{pad:START}", "[PadShoulder LB]|[PadShoulder RT]|[PadDPad DPAD]|[PadMenu START]")]
    [InlineData("a {b} {pad:Q} {key:} {key:ESC", "a {b} {pad:Q} {key:} {key:ESC")] // not glyphs: left as they are
    [InlineData("{x{key:F}}", "{x|[Key F]|}")]
    [InlineData("", "")]
    public void ALabelSplitsIntoTextAndGlyphs(string text, string runs)
    {
        // The list starts with a stale run, so a parse that added to it without clearing would
        // fail, even for the empty label.
        var into = new List<PromptRun> { new(PromptGlyph.Key, "stale") };
        PromptMarkup.Parse(text, into);
        Assert.Equal(runs, string.Join('|', into.Select(r => r.Glyph == PromptGlyph.None ? r.Text : $"[{r.Glyph} {r.Text}]")));
    }
}
