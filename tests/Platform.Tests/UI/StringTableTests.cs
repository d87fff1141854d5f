/*
 * Checks string tables built in memory, without any files. One theory switches the language and
 * looks up keys, one maps system locale names to a language of the table, and the rest compare the
 * list of problems that validation returns for damaged and sound translations.
 */
namespace CannonClash.Platform.Tests.UI;

/// <summary>The string tables: look-up with fallbacks, the system locale's language, and what validation reports.</summary>
public class StringTableTests
{
    /// <summary>
    /// Builds a table from language and key/text pairs; a language or key given twice throws in
    /// ToDictionary.
    /// </summary>
    private static StringTable Tables(params (string Language, (string Key, string Text)[] Texts)[] tables) =>
        new(tables.ToDictionary(t => t.Language, t => (IReadOnlyDictionary<string, string>)t.Texts.ToDictionary(e => e.Key, e => e.Text)));

    /// <summary>
    /// Shared by the locale cases, which only ask for a match and never switch its language.
    /// </summary>
    private static readonly StringTable Shipped = Tables(
        ("en", [("ok", "OK"), ("taken", "TAKEN: {0}"), ("only.en", "ENGLISH ONLY")]),
        ("de", [("ok", "GUT"), ("taken", "BELEGT: {0}")]),
        ("fr", [("ok", "D'ACCORD"), ("taken", "PRISE : {0}"), ("only.en", "ANGLAIS")]));

    [Theory]
    [InlineData("en", "ok", "OK")]
    [InlineData("de", "ok", "GUT")]
    [InlineData("de", "only.en", "ENGLISH ONLY")] // a key the language lacks shows its English text
    [InlineData("fr", "nowhere", "nowhere")] // a key no table has shows the key itself
    [InlineData("it", "ok", "OK")] // a language not shipped changes nothing
    public void ATextComesFromTheLanguageThenEnglishThenTheKey(string language, string key, string shown)
    {
        // Each case builds its own tables, because SetLanguage changes the state of the instance
        // and its version.
        var strings = Tables(
            ("en", [("ok", "OK"), ("only.en", "ENGLISH ONLY")]),
            ("de", [("ok", "GUT")]),
            ("fr", [("ok", "D'ACCORD")]));
        int version = strings.Version;
        Assert.Equal(language != "it", strings.SetLanguage(language));
        // The version counts real changes only: "de" and "fr" raise it by one, "en" is accepted
        // but is already current, and "it" is refused.
        Assert.Equal(language is "de" or "fr" ? version + 1 : version, strings.Version);
        Assert.Equal(shown, strings.Get(key));
    }

    /// <summary>
    /// Case, region, encoding and modifier do not matter, so "FR_be@euro" gives "fr"; an unknown,
    /// empty or null locale gives "en".
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("fr-CA", "fr")]
    [InlineData("FR_be@euro", "fr")]
    [InlineData("de", "de")]
    [InlineData("pt_BR.UTF-8", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void TheSystemLocaleGivesItsLanguageWhenItIsShipped(string? locale, string language) =>
        Assert.Equal(language, Shipped.MatchLocale(locale));

    /// <summary>
    /// The first value names the fault, which the test's switch turns into a German table, so a new
    /// row needs an arm there too.
    /// </summary>
    public static TheoryData<string, string[]> Damaged() => new()
    {
        { "missing key", ["x/de.json: missing key 'b'"] },
        { "extra key", ["x/de.json: key 'c' is not in en.json"] },
        { "empty text", ["x/de.json: 'b': empty text"] },
        { "placeholder dropped", ["x/de.json: 'b': the placeholder {0} of en.json must appear exactly when it does there"] },
        { "undrawable character", ["x/de.json: 'b': the character U+4E2D is not in the interface font's characters"] },
        { "no English", ["x: no en.json string table"] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ValidationNamesEachProblemOfATranslation(string fault, string[] expected)
    {
        (string, string)[] german = fault switch
        {
            "missing key" => [("a", "A")],
            "extra key" => [("a", "A"), ("b", "B {0}"), ("c", "C")],
            "empty text" => [("a", "A"), ("b", "")],
            "placeholder dropped" => [("a", "A"), ("b", "B")],
            "undrawable character" => [("a", "A"), ("b", "中 {0}")],
            _ => [("a", "A"), ("b", "Ü « {0} » …")],
        };
        var strings = fault == "no English"
            ? Tables(("de", german))
            : Tables(("en", [("a", "A"), ("b", "B {0}")]), ("de", german));
        // The whole list must match, so a fault may not cause follow-up reports: the empty text
        // also lacks {0}, yet only "empty text" is expected.
        Assert.Equal(expected, strings.Problems("x"));
    }

    [Fact]
    public void SoundTablesHaveNoProblems() =>
        Assert.Empty(Tables(("en", [("a", "A"), ("b", "B {0}")]), ("de", [("a", "Ä"), ("b", "« {0} » ¿ ¡ ‹ › …")])).Problems("x"));
}
