/*
 * Pins down details of the JSON content format: text encoding, matching of component entries,
 * override paths, registered types and validation of links. A test writes the few files it needs
 * into its own temporary folder, opens a library over it, and compares the loaded objects with
 * what was written. The expected values are mostly ones that differ from the defaults of the
 * fixture classes, so a value that was silently skipped would be noticed.
 */
using System.Numerics;
using System.Text;

namespace CannonClash.Platform.Tests.Content;

/// <summary>Corners of the file format, each in a small content folder written by the test.</summary>
public sealed class FileFormatTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("content-format-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Creates missing parent folders first, so tests may write files in any order. The flag
    /// decides whether the UTF-8 text starts with a byte order mark.
    /// </summary>
    private void Write(string relative, string text, bool bom = false)
    {
        var path = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(bom));
    }

    private ContentLibrary Library() => ContentFixtures.Library(_content);

    [Fact]
    public void AByteOrderMarkAndEscapedKeysAreReadLikePlainText()
    {
        Write("scenes/a.json", """
            { "objects": [ { "n\u0061me": "G", "components": [ { "type": "FixtureGround", "\u0061lan": 4, "isPlayer": true } ] } ] }
            """, bom: true);

        var ground = Assert.Single(Library().LoadSceneObjects("scenes/a.json")).GetComponent<FixtureGround>()!;
        Assert.Equal(4, ground.alan);
        Assert.True(ground.isPlayer);
        Assert.Equal("G", ground.SceneObject.Name);
    }

    [Fact]
    public void TheNthEntryOfATypeOverridesTheNthComponentOfThatTypeAndLaterOnesAreAdded()
    {
        // A FixtureGround sits between the two colliders, so matching entries by their place in
        // the whole component list would give a different result from matching by type.
        Write("prefabs/box.json", """
            { "name": "Box", "components": [
                { "type": "BoxCollider", "Size": [1, 1, 1] },
                { "type": "FixtureGround", "alan": 1 },
                { "type": "BoxCollider", "Size": [2, 2, 2] } ] }
            """);
        Write("scenes/a.json", """
            { "objects": [ { "prefab": "prefabs/box", "components": [
                { "type": "BoxCollider", "IsTrigger": true },
                { "type": "BoxCollider", "Size": [5, 5, 5], "enabled": false },
                { "type": "BoxCollider", "Size": [9, 9, 9] } ] } ] }
            """);

        var box = Assert.Single(Library().LoadSceneObjects("scenes/a.json"));
        var colliders = new List<BoxCollider>();
        box.GetComponents(colliders);
        Assert.Equal(3, colliders.Count);
        // The Transform takes index 0, so the prefab's colliders are at 1 and 3, with the ground
        // at 2. The overrides must change those two in place and leave the order alone.
        Assert.Same(box.Components[1], colliders[0]);
        Assert.True(colliders[0].IsTrigger);
        // The first entry sets only IsTrigger, so the size must still be the prefab's 1, 1, 1.
        Assert.Equal(Vector3.One, colliders[0].Size);
        Assert.Equal(new Vector3(5), colliders[1].Size);
        Assert.False(colliders[1].Enabled);
        Assert.Same(box.Components[3], colliders[1]);
        // The prefab has two colliders, so the third entry finds none to override and becomes a
        // new component.
        Assert.Equal(new Vector3(9), colliders[2].Size);
        Assert.Equal(1, box.GetComponent<FixtureGround>()!.alan);
    }

    [Fact]
    public void AnOverridePathIsTakenAsThePrefabNamesItBeforeAnyRenaming()
    {
        Write("prefabs/arm.json", """
            { "name": "Arm", "children": [ { "name": "Upper", "children": [ { "name": "Hand" } ] } ] }
            """);
        // The key "Upper/Hand" still works although the entry before it renames Upper to Top. A
        // ref goes the other way and uses the final names, here "Left Arm/Top/Fist".
        Write("scenes/a.json", """
            { "objects": [ { "prefab": "prefabs/arm", "name": "Left Arm", "overrides": {
                "Upper": { "name": "Top" },
                "Upper/Hand": { "name": "Fist", "tag": "Player" } } },
              { "name": "Reader", "components": [ { "type": "AllValues", "other": { "ref": "Left Arm/Top/Fist" } } ] } ] }
            """);

        var roots = Library().LoadSceneObjects("scenes/a.json");
        var fist = roots[1].GetComponent<AllValues>()!.other!;
        Assert.Equal("Left Arm/Top/Fist", fist.Path);
        Assert.Equal("Player", fist.Tag);
    }

    [Fact]
    public void AssetKindsAndValueTypesCanBeAdded()
    {
        Write("materials/red.json", "{ \"Color\": \"#FF0000\" }");
        Write("tunings/fast.json", "{ \"gain\": 2.5, \"material\": { \"asset\": \"materials/red\" }, \"note\": \"quick\" }");
        Write("scenes/a.json", """
            { "objects": [ { "name": "T", "components": [ { "type": "FixtureTuned",
                "tuning": { "asset": "tunings/fast" }, "note": "hello" } ] } ] }
            """);
        var library = Library();
        // The reader serves members of components and of assets alike: "hello" is read into the
        // component and "quick" into the tuning sheet. It has to be registered before a file that
        // uses the type is loaded.
        library.RegisterValueType(v => v.ValueKind == System.Text.Json.JsonValueKind.String
            ? new FixtureNote(v.GetString()!)
            : throw new FormatException("expected a note"));
        // The kind is the first folder of the asset path, so "tunings/fast" comes here. Populate
        // fills the members from the file, including the nested material reference.
        library.RegisterAssetType("tunings", file =>
        {
            var tuning = new FixtureTuning { Name = file.Name };
            file.Populate(tuning);
            return tuning;
        });

        var tuned = Assert.Single(library.LoadSceneObjects("scenes/a.json")).GetComponent<FixtureTuned>()!;
        Assert.Equal("tunings/fast", tuned.tuning!.Name);
        Assert.Equal(2.5f, tuned.tuning.gain);
        Assert.Same(library.LoadAsset<Material>("materials/red"), tuned.tuning.material);
        Assert.Equal(new FixtureNote("quick"), tuned.tuning.note);
        Assert.Equal(new FixtureNote("hello"), tuned.note);
        // Asking again by the same path returns the object the component already holds, so the
        // loader does not build a second one.
        Assert.Same(tuned.tuning, library.LoadAsset<FixtureTuning>("tunings/fast"));

        // A number makes the registered reader throw. The text of its FormatException must come
        // back as the detail, with the component and member added by the library.
        Write("scenes/b.json", """{ "objects": [ { "name": "T", "components": [ { "type": "FixtureTuned", "note": 3 } ] } ] }""");
        var ex = Assert.Throws<ContentException>(() => library.LoadSceneObjects("scenes/b.json"));
        Assert.Equal("FixtureTuned.note", ex.Member);
        Assert.Equal("expected a note", ex.Detail);
    }

    [Fact]
    public void TheValidatorReportsAFileThatLinksOutOfTheFolder()
    {
        // This folder lies outside the one that Dispose deletes, so the finally block has to
        // remove it even when an assertion fails.
        var outside = Directory.CreateTempSubdirectory("content-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.json"), "{ \"name\": \"Secret\" }");
            // The build list and its scene are valid, which leaves the link as the one problem to
            // report.
            Write("build.json", "{ \"scenes\": [\"scenes/a.json\"] }");
            Write("scenes/a.json", "{ \"objects\": [] }");
            // Creating a link does not create its parent folder, and nothing else in this test
            // writes below prefabs.
            Directory.CreateDirectory(Path.Combine(_content, "prefabs"));
            File.CreateSymbolicLink(Path.Combine(_content, "prefabs/leak.json"), Path.Combine(outside, "secret.json"));

            var problem = Assert.Single(ContentValidator.Validate(Library()));
            // The temporary folder has a random name, so the expected prefix is taken from its
            // path.
            Assert.Equal(Path.GetFileName(_content) + "/prefabs/leak.json", problem.File);
            Assert.Contains("leads out of the content folder through a link", problem.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
