/*
 * Writes packages with PackageBuilder, loads them with ContentPackage and compares the result with
 * what went in. Sample builds an object tree and its assets afresh at each call and serves all the
 * tests but the one for animation, which makes its own clip. Files go into a PackageFolder, and
 * copies of a template land in the World that WorldTest set up. The asserts separate two kinds of
 * reference: links to objects inside the tree must lead to the copy's own objects, while links to
 * assets must lead to the one object the package loaded.
 */
using System.IO.Compression;
using System.Numerics;

namespace Tintaria.Engine.Tests.Packages;

public sealed class PackageRoundTripTests : WorldTest, IDisposable
{
    readonly PackageFolder folder = new();

    /// <summary>A template that uses every kind of stored field, with the assets it refers to.</summary>
    static PackageBuilder Sample()
    {
        // Multi-byte characters and a line break show whether the text survives encoding. The same
        // object is used by the palette and by the Holder, so the test can check that it loads as
        // one object, not two.
        var story = new TextAsset { Text = "ગુજરાતી વાર્તા\nsecond line" };
        var basePalette = new Palette { title = "base" };
        var palette = new Palette
        {
            title = "Kite colours",
            parent = basePalette,
            swatches = [new Swatch { Label = "red", Colour = new Tint { R = 255, A = 255 }, Story = story }, new Swatch { Label = "none" }],
        };
        // 254 and 255 never occur in valid UTF-8, so these bytes would be damaged if they were
        // stored as text.
        var blob = new BytesAsset([0, 1, 2, 254, 255]);
        var frame = Template.Create("Frame", root => root.AddComponent<Marker>().Label = "frame");
        var kite = Template.Create("Kite", root =>
        {
            root.Tag = Tags.Player;
            root.Layer = 9;
            root.Transform.LocalPosition = new Vector3(1, 2, 3);
            root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f);
            root.Transform.LocalScale = new Vector3(2, 2, 0.5f);
            var body = Template.AddChild(root, "Body");
            // Off in itself, not through its parent, so the copy's ActiveSelf must come back false
            // here while the root's stays true.
            body.SetActive(false);
            body.Layer = 8;
            var tail = Template.AddChild(body, "Tail");
            var tailMarker = tail.AddComponent<Marker>();
            tailMarker.Label = "tail";
            var wing = Template.AddChild(root, "Wing");
            wing.Transform.LocalPosition = new Vector3(-4, 0, 0.1f);
            // A second Holder, disabled and on a child, gives the root's Sibling field a target
            // that can be told apart from the root's own Holder.
            var inner = body.AddComponent<Holder>();
            inner.Enabled = false;
            inner.Text = "inner";
            var h = root.AddComponent<Holder>();
            root.AddComponent<Marker>().Label = "root marker";
            // The numbers that follow sit at or near the ends of their ranges, where a detour
            // through a narrower type shows: ulong.MaxValue and the 29-digit decimal, for example,
            // do not fit exactly in a double.
            h.Flag = true;
            (h.B, h.SB, h.S, h.US, h.I, h.UI, h.L, h.UL) = (200, -100, -30000, 60000, int.MinValue, uint.MaxValue, long.MinValue, ulong.MaxValue);
            (h.F, h.D, h.M, h.C) = (0.1f, 1e-300, 79228162514264337593543950335m, 'ઞ');
            (h.NotANumber, h.Infinite) = (float.NaN, double.NegativeInfinity);
            h.Text = "quote \" and \\ and\nnew line";
            h.Absent = null;
            (h.Mood, h.Sides, h.Maybe, h.Nothing) = (Mood.Grumpy, Sides.Left | Sides.Right, 42, null);
            (h.V2, h.V3, h.V4) = (new Vector2(1.5f, -2), new Vector3(3, 4, 5), new Vector4(6, 7, 8, 9));
            h.Q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
            h.Tint = new Tint { R = 1, G = 2, B = 3, A = 4 };
            h.Numbers = [3, 1, 2];
            h.Words = ["a", "", "c"];
            h.Points = [Vector3.One, Vector3.UnitZ];
            h.Grid = [[1, 2], [], [3]];
            // The field is declared as Note but holds a LoudNote, so Volume survives only if the
            // real type is stored with the value. Target points back into the tree that is being
            // built, and Next nests a further Note.
            h.Note = new LoudNote { Title = "loud", Count = 2, Target = body, Volume = 0.75f, Numbers = [9], Next = new Note { Title = "next", Target = root } };
            // The null element must keep its place: the loaded array has length 2, not 1.
            h.Notes = [new Note { Title = "first", Target = tail }, null!];
            h.Inner = tail;
            h.InnerTransform = wing.Transform;
            h.Sibling = inner;
            // Declared as Component, so the link has to find the Marker on Tail although the field
            // does not name that type.
            h.AnyComponent = tailMarker;
            // A link from a component to the root of its own tree forms a cycle, which must be
            // stored as a reference and not by descending into the object again.
            h.Root = root;
            h.Objects = [wing, root, null!];
            h.Other = frame;
            h.Words2 = story;
            h.Palette = palette;
            h.Blob = blob;
            // Neither this value nor the Cache entry may reach the loaded copy, while
            // AutoProperty, set just after them, must.
            h.Runtime = 99;
            h.Cache["x"] = 1;
            h.AutoProperty = 17;
        });
        // Kite is added before Frame, the template it refers to, so links must not depend on the
        // order in which assets are added.
        return new PackageBuilder("kite")
            .AddTemplate(kite)
            .AddTemplate(frame)
            .Add("story", story)
            .Add("palette", palette)
            .Add("base palette", basePalette)
            .Add("blob", blob);
    }

    [Fact]
    public void A_written_package_loads_back_the_same_tree_fields_and_assets()
    {
        var path = folder.File("kite.pkg");
        Sample().Write(path);
        var package = ContentPackage.Load(path);

        // Assets come back sorted by name with capitals first, not in the order they were added:
        // Kite went in first but is listed after Frame.
        Assert.Equal(
            [("Frame", "Template"), ("Kite", "Template"), ("base palette", "Data"), ("blob", "Bytes"), ("palette", "Data"), ("story", "Text")],
            package.Assets.Select(a => (a.Name, a.Kind)));
        Assert.Equal(typeof(Palette).FullName, package.Assets.Single(a => a.Name == "palette").TypeName);

        var copy = package.Instantiate("Kite");
        Assert.Equal("Kite(Clone)", copy.Name);
        Assert.Same(World, copy.World);
        // Descendants starts with the object itself and goes depth first, so Tail, the child of
        // Body, comes before Wing.
        Assert.Equal(["Kite(Clone)", "Body", "Tail", "Wing"], copy.Descendants().Select(o => o.Name));
        var body = copy.Transform.GetChild(0).SceneObject;
        var tail = body.Transform.GetChild(0).SceneObject;
        var wing = copy.Transform.GetChild(1).SceneObject;
        Assert.Equal((Tags.Player, 9, true), (copy.Tag, copy.Layer, copy.ActiveSelf));
        Assert.Equal((Tags.Untagged, 8, false), (body.Tag, body.Layer, body.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f), copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 0.5f), copy.Transform.LocalScale);
        Assert.Equal(new Vector3(-4, 0, 0.1f), wing.Transform.LocalPosition);
        // Components are listed in the order they were added, and the Transform is not among them.
        Assert.Equal([typeof(Holder), typeof(Marker)], copy.Components.Select(c => c.GetType()));

        var h = copy.GetComponent<Holder>()!;
        Assert.True(h.Flag);
        Assert.Equal(((byte)200, (sbyte)-100, (short)-30000, (ushort)60000, int.MinValue, uint.MaxValue, long.MinValue, ulong.MaxValue),
            (h.B, h.SB, h.S, h.US, h.I, h.UI, h.L, h.UL));
        Assert.Equal((0.1f, 1e-300, 79228162514264337593543950335m, 'ઞ'), (h.F, h.D, h.M, h.C));
        Assert.True(float.IsNaN(h.NotANumber));
        Assert.Equal(double.NegativeInfinity, h.Infinite);
        Assert.Equal("quote \" and \\ and\nnew line", h.Text);
        Assert.Null(h.Absent);
        Assert.Equal((Mood.Grumpy, Sides.Left | Sides.Right, (int?)42, (int?)null), (h.Mood, h.Sides, h.Maybe, h.Nothing));
        Assert.Equal((new Vector2(1.5f, -2), new Vector3(3, 4, 5), new Vector4(6, 7, 8, 9)), (h.V2, h.V3, h.V4));
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), h.Q);
        Assert.Equal(new Tint { R = 1, G = 2, B = 3, A = 4 }, h.Tint);
        Assert.Equal([3, 1, 2], h.Numbers);
        Assert.Equal(["a", "", "c"], h.Words);
        Assert.Equal([Vector3.One, Vector3.UnitZ], h.Points);
        Assert.Equal([[1, 2], [], [3]], h.Grid);
        // The next three asserts mark the limits of what is stored: the property's 17 travels,
        // while Runtime keeps its initial 5 and Cache its initial empty dictionary.
        Assert.Equal(17, h.AutoProperty);
        Assert.Equal(5, h.Runtime);
        Assert.Empty(h.Cache);

        // IsType demands the exact type, so a plain Note would fail here.
        var loud = Assert.IsType<LoudNote>(h.Note);
        Assert.Equal(("loud", 2, 0.75f), (loud.Title, loud.Count, loud.Volume));
        Assert.Equal([9], loud.Numbers);
        // Must be the copy's own Body. A link left pointing at the template's Body would have the
        // same name but fail the identity check.
        Assert.Same(body, loud.Target);
        Assert.Equal("next", loud.Next!.Title);
        Assert.Same(copy, loud.Next.Target);
        Assert.Equal(2, h.Notes.Length);
        Assert.Same(tail, h.Notes[0].Target);
        Assert.Null(h.Notes[1]);

        Assert.Same(tail, h.Inner);
        // Transform fields are checked on the decoded template: copying a template does not remap them yet.
        var decoded = package.LoadAsset<Template>("Kite").Root;
        Assert.Same(decoded.Transform.GetChild(1), decoded.GetComponent<Holder>()!.InnerTransform);
        Assert.Same(body.GetComponent<Holder>(), h.Sibling);
        Assert.False(h.Sibling!.Enabled);
        Assert.Equal("inner", h.Sibling.Text);
        Assert.Same(tail.GetComponent<Marker>(), h.AnyComponent);
        Assert.Equal("tail", tail.GetComponent<Marker>()!.Label);
        Assert.Same(copy, h.Root);
        Assert.Equal([wing, copy, null!], h.Objects);

        // Instantiate copies the tree but not the assets it refers to, so the field and LoadAsset
        // give the same object.
        Assert.Same(package.LoadAsset<Template>("Frame"), h.Other);
        Assert.Equal("frame", h.Other!.Root.GetComponent<Marker>()!.Label);
        Assert.Same(package.LoadAsset<TextAsset>("story"), h.Words2);
        // The asset's name is the one passed to Add, since the sample never sets it on the object.
        Assert.Equal(("story", "ગુજરાતી વાર્તા\nsecond line"), (h.Words2!.Name, h.Words2.Text));
        Assert.Equal([0, 1, 2, 254, 255], h.Blob!.Bytes);

        var palette = h.Palette!;
        Assert.Same(package.LoadAsset<Palette>("palette"), palette);
        // Name and title are separate: Name is the key given to the builder, and title is an
        // ordinary stored field.
        Assert.Equal(("palette", "Kite colours", "base"), (palette.Name, palette.title, palette.parent!.title));
        Assert.Equal(["red", "none"], palette.swatches.Select(s => s.Label));
        Assert.Equal(new Tint { R = 255, A = 255 }, palette.swatches[0].Colour);
        Assert.Same(h.Words2, palette.swatches[0].Story);
        Assert.Null(palette.swatches[1].Story);
    }

    [Fact]
    public void Instances_run_their_lifecycle_once_fields_are_in_place_and_the_template_never_runs()
    {
        var path = folder.File("kite.pkg");
        Sample().Write(path);
        var package = ContentPackage.Load(path);
        // Made by the test and not by the package, so it must not turn up in Instances below.
        var parent = new SceneObject("Holder");

        var first = package.Instantiate("Kite", parent.Transform);
        var second = package.Instantiate("Kite");

        Assert.Same(parent.Transform, first.Transform.Parent);
        // Each copy links to its own Tail. If Inner still led to the template's object, both
        // copies would share it.
        Assert.NotSame(first.GetComponent<Holder>()!.Inner, second.GetComponent<Holder>()!.Inner);
        Assert.Equal([first, second], package.Instances);
        // The loaded template belongs to no world, so stepping a world cannot run its components.
        Assert.Null(package.LoadAsset<Template>("Kite").Root.World);
    }

    [Fact]
    public void Animation_clips_go_as_data_assets_with_their_tracks_keys_and_events()
    {
        var clip = new AnimationClip("Flap", 2.5f, isLooping: true);
        clip.AddPositionCurve("Body/Tail", CurveInterpolation.Smooth, (0, Vector3.Zero), (1, new Vector3(0, 2, 0)));
        // The empty path sits beside the nested Body/Tail of the first curve, and this track also
        // names a component and a field, so both forms of track are stored.
        clip.AddFloatCurve("", "Holder", "F", CurveInterpolation.Stepped, (0.5f, 3));
        clip.AddEvent(1.25f, "PlaySound", "whoosh");
        clip.AddEvent(2f, "Count", 3);
        var path = folder.File("clip.pkg");
        new PackageBuilder("clip").Add("Flap", clip).Write(path);

        var loaded = ContentPackage.Load(path).LoadAsset<AnimationClip>("Flap");

        Assert.Equal(("Flap", 2.5f, true), (loaded.Name, loaded.Length, loaded.IsLooping));
        Assert.Equal(clip.Tracks.Select(t => (t.Path, t.Property, t.Component, t.Field, t.Interpolation)),
            loaded.Tracks.Select(t => (t.Path, t.Property, t.Component, t.Field, t.Interpolation)));
        // Joins the keys of all tracks into one sequence, so key order and the total count are
        // compared as well as the values.
        Assert.Equal(clip.Tracks.SelectMany(t => t.Keys), loaded.Tracks.SelectMany(t => t.Keys));
        // 0.4 is not a key time, so this compares a computed value and not just a stored key.
        Assert.Equal(clip.Tracks[0].Evaluate(0.4f), loaded.Tracks[0].Evaluate(0.4f));
        Assert.Equal(clip.Events.Select(e => (e.Time, e.Operation, e.Argument, e.StringArgument, e.IntArgument)),
            loaded.Events.Select(e => (e.Time, e.Operation, e.Argument, e.StringArgument, e.IntArgument)));
    }

    [Fact]
    public void The_same_inputs_give_the_same_bytes()
    {
        var one = folder.File("one.pkg");
        var two = folder.File("two.pkg");
        // Two calls build two unrelated object graphs, so equal files show that the bytes do not
        // depend on object identity.
        Sample().Write(one);
        Sample().Write(two);

        Assert.Equal(File.ReadAllBytes(one), File.ReadAllBytes(two));
        Assert.Equal(File.ReadAllBytes(one), Sample().ToArray());
        // Equal bytes within one second could still come from clock time stamps; these must not.
        using var zip = ZipFile.OpenRead(one);
        Assert.All(zip.Entries, e => Assert.Equal(PackageFormat.EntryTime.DateTime, e.LastWriteTime.DateTime));
        // The manifest has to be the first entry in the archive.
        Assert.Equal(PackageFormat.ManifestEntry, zip.Entries[0].FullName);
    }

    [Fact]
    public void Writing_replaces_an_existing_file_whole_and_leaves_no_temporary_files()
    {
        var path = folder.File("kite.pkg");
        // Three bytes that are no package: Write must neither read them nor leave them behind.
        File.WriteAllText(path, "old");
        Sample().Write(path);

        // Lists the whole folder, so a temporary file left beside the target would appear as a
        // second name.
        Assert.Equal(["kite.pkg"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Equal(Sample().ToArray(), File.ReadAllBytes(path));
    }

    /// <summary>
    /// WorldTest.Dispose is not virtual, so this hides it. The class names IDisposable again so
    /// that a call through the interface reaches this method; otherwise only the base version would
    /// run and the folder would stay. Packages are unloaded before the world goes.
    /// </summary>
    public new void Dispose()
    {
        folder.Dispose();
        base.Dispose();
    }
}
