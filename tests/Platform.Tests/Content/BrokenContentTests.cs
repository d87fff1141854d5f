/*
 * Checks that faulty content files are refused with a precise message and that sound ones still
 * load. Most cases are rows of one table, each naming a fixture scene and the file, object, member
 * and detail expected in the ContentException. Other tests cover the size limit, direct prefab and
 * asset loads, and loads that follow a failure. ContentValidator is run over the same fixtures and
 * must list the problems that a load would throw.
 */
namespace CannonClash.Platform.Tests.Content;

/// <summary>Every broken fixture file stops its load with one message naming the file, the object and the member.</summary>
public class BrokenContentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each row, so every case starts
    /// with its own library and no earlier failure can affect it.
    /// </summary>
    private readonly ContentLibrary _library = ContentFixtures.Library(ContentFixtures.Broken);

    /// <summary>
    /// Each row holds the scene's file name, the object path, the member and a part of the detail.
    /// A null path or member means that the fault belongs to no object or member, as with invalid
    /// JSON. An object that cannot be named is given by its position, as in Level/children[0]. A
    /// new kind of fault needs a fixture scene and a row here.
    /// </summary>
    [Theory]
    // the file itself
    [InlineData("invalid-json", null, null, "invalid JSON: line 1, column 30")]
    [InlineData("not-an-object", null, null, "expected {\"objects\": [...]}, got an array of 2")]
    [InlineData("no-objects", null, "things", "unknown key")]
    // objects
    [InlineData("missing-name", "Level/children[0]", "name", "missing")]
    [InlineData("unknown-key", "Level", "positon", "did you mean \"position\"?")]
    [InlineData("duplicate-key", "Level", "tag", "given twice")]
    [InlineData("bad-vector", "Level", "position", "expected [x, y, z] or {\"x\", \"y\", \"z\"}, got an array of 2")]
    [InlineData("bad-layer", "Level", "layer", "from 0 to 31, got 40")]
    // components and members
    [InlineData("unknown-component", "Level/G1", "components[0]", "unknown component type \"FixtureGruond\" (did you mean \"FixtureGround\"?)")]
    [InlineData("transform-component", "Level", "components[0]", "set \"position\", \"rotation\" and \"scale\"")]
    [InlineData("faulty-component", "Level", "components[0]", "could not create FixtureFaulty: no defaults today")]
    [InlineData("unknown-member", "Level", "FixtureGround.alna", "unknown member (did you mean \"alan\"?)")]
    [InlineData("runtime-member", "Level", "FixtureBall.awakeCount", "unknown member")]
    [InlineData("member-twice", "Level", "FixtureGround.alan", "given twice")]
    [InlineData("not-whole", "Level", "AllValues.count", "expected a whole number, got 2.5")]
    [InlineData("bad-enum", "Level", "AllValues.side", "\"Rigth\" is not a FixtureSide (did you mean \"Right\"?")]
    [InlineData("bad-colour", "Level", "AllValues.tint", "got \"#12345\"")]
    [InlineData("list-element", "Level", "AllValues.floats[1]", "expected a number, got \"x\"")]
    [InlineData("nested-data", "Level", "AllValues.range", "FixtureRange has no member \"mx\"")]
    // references
    [InlineData("missing-ref", "Level", "AllValues.other", "no object \"Level/Grounds/G9\" in this file (\"Level/Grounds\" has G1)")]
    [InlineData("ref-without-component", "Level", "AllValues.ground", "\"Level\" has no FixtureGround")]
    [InlineData("ambiguous-ref", "Level", "AllValues.other", "\"Level/G\" names more than one object")]
    [InlineData("ref-as-number", "Level", "AllValues.otherTransform", "got 5")]
    [InlineData("ref-in-list", "Level", "AllValues.points[1]", "no object \"Nowhere\"")]
    // assets and prefabs
    [InlineData("missing-asset", "Level", "AllValues.material", "missing asset \"materials/nope\" (no file broken/materials/nope.json)")]
    [InlineData("unknown-asset-kind", "Level", "AllValues.material", "unknown kind of asset \"matrials\" (did you mean \"materials\"?)")]
    [InlineData("asset-wrong-type", "Level", "AllValues.material", "expected a Material, got asset \"meshes/Cube\", a MeshData")]
    [InlineData("unknown-mesh", "Level", "AllValues.mesh", "no built-in asset \"meshes/Teapot\"")]
    [InlineData("broken-material", "Level", "AllValues.material", "broken/materials/bad.json: Material.Colour: unknown member")]
    [InlineData("missing-prefab", "Level/Cannon", "prefab", "missing asset \"prefabs/nope\"")]
    [InlineData("broken-prefab", "Level/children[0]", "prefab", "broken/prefabs/bad.json: Bad: Rigidbody.Mass: expected a number, got true")]
    [InlineData("prefab-loop", "objects[0]", "prefab", "\"prefabs/loop-a\" contains itself: prefabs/loop-a -> prefabs/loop-b -> prefabs/loop-a")]
    [InlineData("override-missing", "Fine", "overrides[\"Barrel\"]", "the prefab has no object \"Barrel\" (\"Fine\" has no children)")]
    [InlineData("overrides-without-prefab", "Level", "overrides", "only a prefab instance has overrides")]
    // text that is not UTF-8, in a value or in a comment
    [InlineData("invalid-utf8", null, null, "not UTF-8 text: the first invalid byte is at line 2, column 17")]
    [InlineData("invalid-utf8-comment", null, null, "not UTF-8 text: the first invalid byte is at line 1, column 26")]
    // numbers beyond what a float, a double or the world holds
    [InlineData("float-too-large", "Level", "AllValues.ratio", "1e39 is too large for a float")]
    [InlineData("double-too-large", "Level", "AllValues.precise", "1e400 is too large for a number")]
    [InlineData("far-position", "Level/G1", "position", "1E+10 on x is beyond the world bound of ±10000")]
    [InlineData("far-in-world", "Level/G1", "position", "puts the object at 10200 on x in the world")]
    [InlineData("huge-scale", "Level", "scale", "20000 on y is beyond the largest scale, 10000")]
    [InlineData("huge-collider", "Level", "BoxCollider.Size", "the box spans 20000 on x in the world")]
    [InlineData("far-collider-centre", "Level", "SphereCollider.Center", "-1E+06 on y is beyond the world bound")]
    // sizes the physics cannot simulate
    [InlineData("zero-scale-ground", "Level/G1", "scale", "0 on y: the scale reaches the colliders or body of \"Level/G1/Floor\"")]
    [InlineData("negative-scale-body", "Level/Ball", "scale", "-1 on x: the scale reaches its colliders or body")]
    [InlineData("flat-box", "Level", "BoxCollider.Size", "0 on y: a box needs a size above 0 on every axis")]
    [InlineData("no-radius", "Level", "SphereCollider.Radius", "a sphere needs a radius above 0")]
    // required members left without a value, also inside a prefab instance
    [InlineData("required-null", "Level/G1", "FixtureHolder.target", "required: the game cannot run without it; give it {\"ref\"")]
    [InlineData("required-empty", "Level", "FixtureHolder.label", "required: the game cannot run without it; give it a text")]
    [InlineData("required-left-to-scene", "Level/H1", "FixtureHolder.target", "required")]
    // paths that try to leave the content folder
    [InlineData("escaping-asset", "Level", "AllValues.material", "may not use \".\" or \"..\"")]
    [InlineData("absolute-asset", "Level", "AllValues.template", "is an absolute path")]
    public void ABrokenSceneFileGivesOneMessageThatNamesTheFault(string file, string? objectPath, string? member, string detail)
    {
        // The load throws at a fault instead of returning a partly built scene.
        var ex = Assert.Throws<ContentException>(() => _library.LoadSceneObjects($"scenes/{file}.json"));

        // The path starts at the content folder's own name, not at the root of the disk. It is the
        // scene's path even when the fault lies in a prefab or material it uses; that file is then
        // named in the detail, as in the broken-prefab row.
        Assert.Equal($"broken/scenes/{file}.json", ex.File);
        Assert.Equal(objectPath, ex.ObjectPath);
        Assert.Equal(member, ex.Member);
        // Only a part has to match, so a row can leave out the rest of a long message.
        Assert.Contains(detail, ex.Detail, StringComparison.Ordinal);
        Assert.StartsWith($"broken/scenes/{file}.json: ", ex.Message, StringComparison.Ordinal);
        // One line per fault, so that a message still reads well in a log or a list of problems.
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void AFileOverTheSizeLimitIsRefusedBeforeItIsParsed()
    {
        // The folder gets a unique name, which is why the expected message below is built from it.
        var folder = Directory.CreateTempSubdirectory("cannon-clash-size-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "scenes"));
            // SetLength gives the file its size without writing 16 MiB from memory, and the using
            // closes it before the library opens it.
            using (var file = File.Create(Path.Combine(folder, "scenes", "huge.json")))
                file.SetLength(ContentLimits.MaxFileBytes + 1); // zero bytes: a parse would fail differently
            var library = ContentFixtures.Library(folder);

            var ex = Assert.Throws<ContentException>(() => library.LoadSceneObjects("scenes/huge.json"));

            // No object can be named, as the file is refused before its content is read as JSON.
            Assert.Null(ex.ObjectPath);
            // The limit is 16 * 1024 * 1024 = 16,777,216 bytes, and the file is one byte over it.
            // This text changes with ContentLimits.MaxFileBytes.
            Assert.Equal($"{Path.GetFileName(folder)}/scenes/huge.json: the file has 16,777,217 bytes; a content file may have at most 16,777,216 (16 MiB): split the level, or place repeated parts as prefabs", ex.Message);
            // The validator reports the same message as an entry in its list instead of throwing
            // it.
            Assert.Contains(ContentValidator.Validate(library), p => p.Message == ex.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so no large file is left in the temporary folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Loading a prefab by itself accepts an empty required member, because a scene may still fill
    /// it. The required-left-to-scene row shows the other half: a member still empty when the scene
    /// loads is an error.
    /// </summary>
    [Fact]
    public void APrefabMayLeaveARequiredMemberToTheScenesThatPlaceIt()
    {
        var holder = _library.LoadPrefab("prefabs/holder").GetComponent<FixtureHolder>()!;
        Assert.Null(holder.target);
        Assert.Equal("from the prefab", holder.label);
    }

    /// <summary>
    /// Compares the whole message, where the table checks its parts: file, object path, component
    /// with member, and fault, each followed by a colon and a space.
    /// </summary>
    [Fact]
    public void TheMessageReadsFileObjectMemberThenTheFault()
    {
        var ex = Assert.Throws<ContentException>(() => _library.LoadSceneObjects("scenes/wrong-type.json"));

        Assert.Equal("broken/scenes/wrong-type.json: Level/Grounds/G1: FixtureGround.alan: expected a number, got \"abc\"", ex.Message);
    }

    [Fact]
    public void ABrokenPrefabAskedForDirectlyNamesItsOwnFile()
    {
        // With no scene involved the prefab's file comes first. The broken-prefab row expects this
        // same text inside the detail of a scene's message.
        var ex = Assert.Throws<ContentException>(() => _library.LoadPrefab("prefabs/bad"));
        Assert.Equal("broken/prefabs/bad.json: Bad: Rigidbody.Mass: expected a number, got true", ex.Message);

        // A missing asset is reported under the path its file would have had, with no object or
        // member between that and the fault.
        var missing = Assert.Throws<ContentException>(() => _library.LoadAsset<Material>("materials/nope"));
        Assert.Equal("broken/materials/nope.json: missing asset \"materials/nope\" (no file broken/materials/nope.json)", missing.Message);
    }

    /// <summary>
    /// The order matters: the failing loads come first, on the same library that must then load a
    /// good scene. The prefab loop is included because it fails while one prefab is still being
    /// loaded inside another.
    /// </summary>
    [Fact]
    public void AFailedPrefabIsNotKeptAndDoesNotSpoilLaterLoads()
    {
        Assert.Throws<ContentException>(() => _library.LoadSceneObjects("scenes/broken-prefab.json"));
        Assert.Throws<ContentException>(() => _library.LoadPrefab("prefabs/loop-a"));

        var fine = Assert.Single(_library.LoadSceneObjects("scenes/fine.json"));
        Assert.Equal("Ok", fine.Name);
        // The colour shows that the material behind look was really loaded: each hex pair becomes
        // a fraction of 255, so 0x10 is 16 / 255, about 0.063.
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), fine.GetComponent<FixtureBall>()!.look!.Color);
    }

    [Fact]
    public void TheValidatorReportsEveryBrokenFileAndNothingElse()
    {
        var problems = ContentValidator.Validate(_library);

        // The expected scenes are read from the folder, so a new broken scene is covered without a
        // change here. Only fine.json is left out, as the one scene that must load.
        var brokenScenes = Directory.GetFiles(Path.Combine(ContentFixtures.Broken, "scenes"))
            .Select(f => "broken/scenes/" + Path.GetFileName(f))
            .Where(f => f != "broken/scenes/fine.json");
        // These files are broken in themselves and reported under their own names, besides the
        // scenes that use them. Unlike the scenes they are listed by hand, so a new broken
        // material or prefab must be added.
        string[] brokenAssets = ["broken/materials/bad.json", "broken/prefabs/bad.json", "broken/prefabs/loop-a.json", "broken/prefabs/loop-b.json"];
        // A file may have several problems, hence Distinct. Both sides are sorted by the same
        // ordinal rule, so the order of the reports does not matter, while a file missed or
        // wrongly reported fails the test.
        Assert.Equal(brokenScenes.Concat(brokenAssets).Order(StringComparer.Ordinal), problems.Select(p => p.File).Distinct().Order(StringComparer.Ordinal));
        // Each problem is the file's own message: the same one a load gives.
        var wrongType = Assert.Single(problems, p => p.File == "broken/scenes/wrong-type.json");
        Assert.Equal("broken/scenes/wrong-type.json: Level/Grounds/G1: FixtureGround.alan: expected a number, got \"abc\"", wrongType.Message);
        Assert.All(problems, p => Assert.StartsWith(p.File + ": ", p.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart of the test above: with the good fixtures, a rule that is too strict shows
    /// up here as an unexpected problem.
    /// </summary>
    [Fact]
    public void TheValidatorFindsNothingInCleanContent()
    {
        Assert.Empty(ContentValidator.Validate(ContentFixtures.Library(ContentFixtures.Good)));
    }
}
