/*
 * Feeds the package code broken input and checks that it refuses with a PackageException naming
 * the fault, and leaves nothing half-made behind. Most tests build a sound package with
 * PackageBuilder in a PackageFolder, damage it through hand-written JSON or RewriteEntry, and then
 * load it. Faults surface at different stages: Write refuses what can't be stored,
 * ContentPackage.Load refuses a bad archive, manifest or damaged entry, and LoadAsset or
 * Instantiate refuses bad contents. Collect gathers logged errors throughout, so tests can check
 * that the exception's message was logged too.
 */
using System.Text;

namespace Tintaria.Engine.Tests.Packages;

/// <summary>Broken packages fail with a message that names the fault, and leave no objects behind.</summary>
public sealed class PackageFailureTests : WorldTest, IDisposable
{
    readonly PackageFolder folder = new();
    readonly List<string> errors = [];

    /// <summary>
    /// Log is static, so the handler added here outlives the instance unless Dispose takes it off.
    /// </summary>
    public PackageFailureTests() => Log.MessageLogged += Collect;

    void Collect(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            errors.Add(message);
        }
    }

    /// <summary>A template entry written by hand: a root with one component whose fields are given.</summary>
    static string TemplateJson(string componentType, string fields, string children = "") => $$"""
        { "root": { "name": "Broken", "components": [ { "type": "{{componentType}}", "fields": { {{fields}} } } ],
                    "children": [ {{children}} ] } }
        """;

    /// <summary>
    /// Each row holds a label for the failure text, the template's JSON and the parts its message
    /// must contain. An "object" path is a list of child indexes from the root: [0, 3] goes to
    /// child 0, "Only", and then fails on its missing child 3, while [] is the root itself. The
    /// root has a single component, so index 4 is out of range, and a path without "component"
    /// means the object, which doesn't fit a field for a Component.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenTemplates => new()
    {
        {
            "unknown component type",
            TemplateJson("Lumo.NoSuchComponent", ""),
            ["asset 'Broken'", "unknown component type Lumo.NoSuchComponent"]
        },
        {
            "missing asset",
            TemplateJson(typeof(Holder).FullName!, "\"Words2\": { \"asset\": \"lost words\" }"),
            ["asset 'Broken'", "field Words2", "no asset 'lost words'"]
        },
        {
            "inner reference past the children",
            TemplateJson(typeof(Holder).FullName!, "\"Inner\": { \"object\": [0, 3] }", """{ "name": "Only", "children": [] }"""),
            ["asset 'Broken'", "field Inner", "broken reference", "Broken/Only has no child 3"]
        },
        {
            "inner reference to a missing component",
            TemplateJson(typeof(Holder).FullName!, "\"Sibling\": { \"object\": [], \"component\": 4 }"),
            ["field Sibling", "broken reference", "has no component 4"]
        },
        {
            "inner reference of the wrong type",
            TemplateJson(typeof(Holder).FullName!, "\"AnyComponent\": { \"object\": [] }"),
            ["field AnyComponent", "broken reference", "not a Tintaria.Engine.Component"]
        },
        {
            "broken reference inside a list of plain objects",
            TemplateJson(typeof(Holder).FullName!, "\"Notes\": [ { \"Target\": { \"object\": [7] } } ]"),
            ["field Notes[0].Target", "broken reference"]
        },
        {
            "null for a list",
            TemplateJson(typeof(Holder).FullName!, "\"Words\": null"),
            ["field Words", "null where a list belongs"]
        },
        {
            "value of the wrong type",
            TemplateJson(typeof(Holder).FullName!, "\"I\": \"seven\""),
            ["field I", "Int32"]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_broken_template_fails_with_a_message_naming_it_and_makes_no_objects(string fault, string json, string[] named)
    {
        var path = folder.File("broken.pkg");
        // The JSON goes in as raw bytes, so the fault is met when reading and not refused when
        // writing. "words" is a sound neighbour, used at the end to show that one bad asset
        // doesn't spoil the rest.
        new PackageBuilder("broken")
            .Add("words", new TextAsset { Text = "kept" })
            .AddBytes("Broken", "Template", Encoding.UTF8.GetBytes(json))
            .Write(path);
        // Load succeeds here, because the template's contents are not examined until it is
        // instantiated.
        var package = ContentPackage.Load(path);
        var objectsBefore = World.AllObjects().Count();

        var error = Assert.Throws<PackageException>(() => package.Instantiate("Broken"));

        foreach (var part in named)
        {
            // Assert.True with its own text, so that a failure says which row and which part were
            // missing.
            Assert.True(error.Message.Contains(part, StringComparison.Ordinal), $"{fault}: \"{error.Message}\" does not name {part}");
        }
        Assert.StartsWith("Package 'broken'", error.Message);
        Assert.Contains(error.Message, errors);
        // The template's root could already exist when a field fails, so an equal count shows that
        // a partly built copy was cleared away.
        Assert.Equal(objectsBefore, World.AllObjects().Count());
        Assert.Empty(package.Instances);
        // The failure is not cached as a half-made asset: it fails again, and the sound assets still load.
        Assert.Throws<PackageException>(() => package.LoadAsset<Template>("Broken"));
        Assert.Equal("kept", package.LoadAsset<TextAsset>("words").Text);
    }

    [Theory]
    [InlineData("{\"fields\": {\"Tracks\": [null]}}", "track 0 is empty")]
    [InlineData("{\"fields\": {\"Tracks\": [{\"Path\": null}]}}", "track 0 has no path")]
    [InlineData("{\"fields\": {\"Events\": [{\"Time\": 0, \"Operation\": null}]}}", "event 0 is empty or names no operation")]
    [InlineData("{\"fields\": {\"Events\": null}}", "field Events: null where a list belongs")]
    public void A_data_asset_holding_what_its_readers_would_trip_on_is_refused(string json, string refusal)
    {
        var path = folder.File("clip.pkg");
        // The clip passed in is whole; the nulls are in the JSON bytes, and those are what
        // LoadAsset reads. They must be refused on loading, before any code that plays the clip
        // meets them.
        new PackageBuilder("clip").AddBytes("idle", new AnimationClip("idle", 1), Encoding.UTF8.GetBytes(json)).Write(path);
        var package = ContentPackage.Load(path);

        var error = Assert.Throws<PackageException>(() => package.LoadAsset<AnimationClip>("idle"));

        Assert.Contains(refusal, error.Message);
        Assert.Contains("asset 'idle'", error.Message);
    }

    [Fact]
    public void A_stored_field_the_type_no_longer_has_is_skipped_with_a_warning()
    {
        var warnings = new List<string>();
        void Warn(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
        Log.MessageLogged += Warn;
        try
        {
            // "Renamed" comes before "I" in the JSON, so finding 4 in the copy shows that reading
            // went on past the unknown field. An unknown component type, by contrast, fails the
            // whole template.
            var path = folder.File("old.pkg");
            new PackageBuilder("old")
                .AddBytes("Old", "Template", Encoding.UTF8.GetBytes(TemplateJson(typeof(Holder).FullName!, "\"Renamed\": 3, \"I\": 4")))
                .Write(path);

            var copy = ContentPackage.Load(path).Instantiate("Old");

            Assert.Equal(4, copy.GetComponent<Holder>()!.I);
            Assert.Contains(warnings, w => w.Contains("asset 'Old'") && w.Contains("skipped the stored field Renamed"));
        }
        finally
        {
            Log.MessageLogged -= Warn;
        }
    }

    [Fact]
    public void A_corrupted_entry_fails_the_load_naming_the_asset_and_entry()
    {
        var path = folder.File("damaged.pkg");
        new PackageBuilder("damaged").Add("words", new TextAsset { Text = "original" }).Write(path);
        // Both texts are eight letters long, so the entry's size still agrees with the manifest
        // and only a check of the contents can notice the change.
        PackageFolder.RewriteEntry(path, "assets/words.txt", _ => "tampered");

        var error = Assert.Throws<PackageException>(() => ContentPackage.Load(path));

        Assert.Contains("asset 'words'", error.Message);
        Assert.Contains("assets/words.txt is damaged", error.Message);
        Assert.Contains(error.Message, errors);
        // A package that fails to load must not stay listed among the loaded ones.
        Assert.Empty(ContentPackage.Loaded);
    }

    /// <summary>
    /// A null refusal means the package must load. A higher major number is refused, a higher minor
    /// number is accepted, and text that is not two numbers is an error of its own.
    /// </summary>
    [Theory]
    [InlineData("2.0", "uses package format 2.0, newer than this app reads")]
    [InlineData("1.7", null)]
    [InlineData("one", "is not of the form major.minor")]
    public void The_format_version_is_checked(string version, string? refusal)
    {
        var path = folder.File("versioned.pkg");
        new PackageBuilder("versioned").Add("words", new TextAsset { Text = "hi" }).Write(path);
        // The searched text must match the manifest's spacing exactly, or the version stays 1.0.
        PackageFolder.RewriteEntry(path, PackageFormat.ManifestEntry, m => m.Replace("\"version\": \"1.0\"", $"\"version\": \"{version}\""));

        if (refusal is null)
        {
            // A newer minor version only adds what older readers may ignore.
            Assert.Equal("hi", ContentPackage.Load(path).LoadAsset<TextAsset>("words").Text);
            return;
        }
        var error = Assert.Throws<PackageException>(() => ContentPackage.Load(path));
        Assert.Contains(refusal, error.Message);
        Assert.Empty(ContentPackage.Loaded);
    }

    /// <summary>Manifest texts swapped in for the first asset's fields (or the manifest's own), and what the refusal says.</summary>
    public static TheoryData<string, string, string> BrokenManifests => new()
    {
        { "\"type\": \"Tintaria.Engine.TextAsset\"", "\"type\": 5", "\"type\" is 5, not a text" },
        { "\"type\": \"Tintaria.Engine.TextAsset\"", "\"type\": false", "\"type\" is false, not a text" },
        { "\"type\": \"Tintaria.Engine.TextAsset\"", "\"type\": {}", "\"type\" is {}, not a text" },
        { "\"type\": \"Tintaria.Engine.TextAsset\"", "\"type\": []", "\"type\" is [], not a text" },
        { "\"name\": \"words\"", "\"name\": \"\\ud800\"", "\"name\" that is not valid Unicode text" },
        { "\"kind\": \"Text\"", "\"\\ud800\": 1, \"kind\": \"Text\"", "a key that is not valid Unicode text" },
        { "\"format\": \"tintaria-package\"", "\"format\": \"\\ud800\"", "does not name the format" },
        { "\"version\": \"1.0\"", "\"version\": \"\\udc00\"", "\"version\" that is not valid Unicode text" },
        { "\"name\": \"words\"", $"\"name\": \"{new string('w', 257)}\"", "257 characters long, more than the 256 a package may use" },
        { "\"size\": 2", "\"size\": 67108865", "declares 67108865 bytes, more than an entry may hold" },
    };

    /// <summary>
    /// The doubled backslash puts the escape itself into the manifest, where it is correct JSON
    /// syntax but decodes to half a surrogate pair, which is not valid text. The last two rows sit
    /// just past a limit: 257 characters against 256, and 67108865 bytes, one more than 64 MiB.
    /// That size is only declared, as the entry still holds the two bytes of "hi", so the refusal
    /// has to come from the manifest's figure.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void A_manifest_field_of_the_wrong_kind_or_past_a_limit_fails_the_load_as_a_package_error(string field, string replacement, string refusal)
    {
        var path = folder.File("manifest.pkg");
        new PackageBuilder("manifest").Add("words", new TextAsset { Text = "hi" }).Write(path);
        PackageFolder.RewriteEntry(path, PackageFormat.ManifestEntry, m =>
        {
            // Replace does nothing when the text is absent, so a change in how manifests are
            // written fails here and not as a puzzling missing exception.
            Assert.Contains(field, m);
            return m.Replace(field, replacement, StringComparison.Ordinal);
        });

        var error = Assert.Throws<PackageException>(() => ContentPackage.Load(path));

        Assert.Contains(refusal, error.Message);
        Assert.Contains(error.Message, errors);
        Assert.Empty(ContentPackage.Loaded);
    }

    /// <summary>
    /// The two counts meet different limits. 5000 entries still fit the permitted manifest size and
    /// fail on the number of assets; 20000 make the manifest itself too large, which is refused by
    /// its length in bytes.
    /// </summary>
    [Theory]
    [InlineData(5_000, "lists 5000 assets, more than a package may hold (4096)")]
    [InlineData(20_000, "bytes, more than a manifest can be")]
    public void A_manifest_listing_more_assets_than_a_package_may_hold_is_refused_before_any_entry_is_read(int count, string refusal)
    {
        var path = folder.File("many.pkg");
        new PackageBuilder("many").Add("words", new TextAsset { Text = "hi" }).Write(path);
        PackageFolder.RewriteEntry(path, PackageFormat.ManifestEntry, m =>
        {
            // Cuts out the text between the first and the last bracket, which must be the single
            // asset's object, and repeats it with the names words0, words1 and so on. A second
            // list in the manifest after the assets would break this cut.
            var open = m.IndexOf('[', StringComparison.Ordinal);
            var close = m.LastIndexOf(']');
            var asset = m[(open + 1)..close].Trim();
            // Each listed asset names an entry the zip lacks: reading any of them would fail differently.
            var assets = Enumerable.Range(0, count).Select(i => asset.Replace("\"words\"", $"\"words{i}\"", StringComparison.Ordinal));
            return m[..(open + 1)] + string.Join(",", assets) + m[close..];
        });

        var error = Assert.Throws<PackageException>(() => ContentPackage.Load(path));

        Assert.Contains(refusal, error.Message);
    }

    [Fact]
    public void A_chain_of_assets_deeper_than_the_limit_fails_instead_of_recursing()
    {
        var builder = new PackageBuilder("chain");
        Palette? previous = null;
        // The bound is inclusive, so the chain is one asset longer than the limit. Were the limit
        // 3, p0 to p3 would be made: loading p3 opens four assets in a row and fails, while p2
        // opens three and passes.
        for (var i = 0; i <= PackageLimits.ReferenceDepth; i++)
        {
            var palette = new Palette { title = $"p{i}", parent = previous };
            builder.Add($"p{i}", palette);
            previous = palette;
        }
        var path = folder.File("chain.pkg");
        builder.Write(path);
        var package = ContentPackage.Load(path);

        var error = Assert.Throws<PackageException>(() => package.LoadAsset<Palette>($"p{PackageLimits.ReferenceDepth}"));

        Assert.Contains($"more than {PackageLimits.ReferenceDepth} deep", error.Message);
        // Loading the next asset down tests the exact edge, and also that the failed attempt did
        // not leave the package unable to load the same chain.
        Assert.Equal($"p{PackageLimits.ReferenceDepth - 1}", package.LoadAsset<Palette>($"p{PackageLimits.ReferenceDepth - 1}").title);
    }

    [Theory]
    [InlineData("not a zip at all", "not a readable zip archive")]
    [InlineData(null, "has no manifest.json")]
    public void A_file_that_is_not_a_package_is_refused(string? content, string refusal)
    {
        var path = folder.File("foreign.pkg");
        if (content is null)
        {
            // A real zip without a manifest, to tell that fault from an unreadable archive. The
            // using ends with this block, so the archive is finished and closed before Load opens
            // it.
            using var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
            zip.CreateEntry("readme.txt");
        }
        else
        {
            File.WriteAllText(path, content);
        }

        var error = Assert.Throws<PackageException>(() => ContentPackage.Load(path));

        Assert.Contains(refusal, error.Message);
    }

    [Fact]
    public void Asking_for_an_asset_the_package_lacks_or_of_another_type_names_it()
    {
        var path = folder.File("small.pkg");
        // No codec reads the kind "Mesh", yet the package as a whole loads; the fault shows only
        // when that asset is asked for.
        new PackageBuilder("small").Add("words", new TextAsset()).AddBytes("mesh", "Mesh", [1, 2, 3]).Write(path);
        var package = ContentPackage.Load(path);

        Assert.Contains("no asset 'Kite'", Assert.Throws<PackageException>(() => package.Instantiate("Kite")).Message);
        Assert.Contains("asset 'words' is a Tintaria.Engine.TextAsset, not a Tintaria.Engine.Template",
            Assert.Throws<PackageException>(() => package.LoadAsset<Template>("words")).Message);
        Assert.Contains("kind 'Mesh', which no registered codec reads", Assert.Throws<PackageException>(() => package.LoadAsset<Asset>("mesh")).Message);
        // Contains answers a missing name with false where the loading methods throw.
        Assert.False(package.Contains("Kite"));
    }

    [Fact]
    public void Assets_that_refer_to_each_other_in_a_cycle_fail_instead_of_recursing()
    {
        var a = new Palette { title = "a" };
        var b = new Palette { title = "b", parent = a };
        // The loop can only be closed once both exist. Write accepts it, since assets refer to
        // each other by name, so it is loading that has to notice the return to "a". The message
        // lists the path from the asset asked for.
        a.parent = b;
        var path = folder.File("cycle.pkg");
        new PackageBuilder("cycle").Add("a", a).Add("b", b).Write(path);

        var error = Assert.Throws<PackageException>(() => ContentPackage.Load(path).LoadAsset<Palette>("a"));

        Assert.Contains("cycle: a → b → a", error.Message);
    }

    /// <summary>
    /// Each action fills the root's Holder with something that has no place in the file: an object
    /// outside the template, an asset not added to the builder, and a plain object that holds
    /// itself. Plain objects are written out inside the field that holds them, so a loop among them
    /// would have no end, unlike a loop of named assets.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string> Unwritable => new()
    {
        { "outside object", root => root.AddComponent<Holder>().Inner = SceneObject.CreateDetached("Elsewhere"), "field Inner: refers to Elsewhere" },
        { "asset not in the package", root => root.AddComponent<Holder>().Words2 = new TextAsset { Name = "stray" }, "field Words2: refers to the asset stray" },
        { "plain object cycle", root => { var n = new Note(); n.Next = n; root.AddComponent<Holder>().Note = n; }, "contains itself" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void What_a_package_cannot_hold_is_refused_when_writing_and_no_file_is_made(string fault, Action<SceneObject> build, string named)
    {
        var path = folder.File("unwritable.pkg");
        var builder = new PackageBuilder("unwritable").AddTemplate(Template.Create("Root", build));

        var error = Assert.Throws<PackageException>(() => builder.Write(path));

        Assert.True(error.Message.Contains(named, StringComparison.Ordinal), $"{fault}: {error.Message}");
        Assert.Contains("asset 'Root'", error.Message);
        // The whole folder is checked, not just the path, so a temporary file left by a refused
        // write would fail the test too.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// Hides the base class's Dispose, so it has to call that one itself or the world would not be
    /// cleaned up. Listing IDisposable again on the class makes this the method that xUnit calls.
    /// Collect comes off first, so nothing logged during the clean-up reaches the list.
    /// </summary>
    public new void Dispose()
    {
        Log.MessageLogged -= Collect;
        folder.Dispose();
        base.Dispose();
    }
}
