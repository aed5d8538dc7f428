/*
 * Checks that a template with two components pointing at each other, a text asset and an inactive
 * child comes through packaging, HTTP and the cache unchanged. Bird builds the template,
 * PackageBuilder turns it and the song into bytes, ServedContent serves them, PackageCache yields
 * a local path, and ContentPackage loads and instantiates from that path. The class belongs to the
 * "World" collection declared at the end, which xUnit does not run in parallel with other
 * collections.
 */
using System.Numerics;
using Tintaria.Content.Cache;
using Tintaria.Content.Tests.Fixtures;
using Tintaria.Engine;

namespace Tintaria.Content.Tests;

/// <summary>A package built with the builder, served, downloaded through the cache, loaded and instantiated.</summary>
[Collection("World")]
public sealed class PackageRoundTripTests
{
    public sealed class Wing : Behaviour
    {
        public string Colour = "";
        public float Span;
        public Vector3 Tip;
        /// <summary>
        /// Left and Right refer to each other through this field, so loading has to cope with a
        /// cycle.
        /// </summary>
        public Wing? Other;
        public TextAsset? Song;
        public List<int> Feathers = [];
    }

    static Template Bird(TextAsset song) => Template.Create("bird", root =>
    {
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // Both wings must exist before their fields are set, because each is the other's Other.
        var left = Template.AddChild(root, "Left").AddComponent<Wing>();
        var right = Template.AddChild(root, "Right").AddComponent<Wing>();
        Template.AddChild(root, "Hidden").SetActive(false);
        (left.Colour, left.Span, left.Tip, left.Other, left.Song, left.Feathers) = ("red", 1.5f, new Vector3(-1, 0, 0), right, song, [3, 1, 2]);
        (right.Colour, right.Other) = ("blue", left);
    });

    [Fact]
    public async Task A_served_package_loads_from_the_cache_into_the_same_tree_fields_and_assets()
    {
        Log.ToConsole = false;
        await using var served = await ServedContent.StartAsync();
        var song = new TextAsset { Name = "song", Text = "tweet tweet" };
        // The song is added under its own name and also reached through left.Song, so the test can
        // tell one shared asset from two copies.
        var bytes = new PackageBuilder("bird").Add("song", song).AddTemplate(Bird(song)).ToArray();
        served.AddFile("models/birds/bird", bytes);

        var cache = new PackageCache(served.Cache);
        using var download = cache.Download(served.Url("models/birds/bird"), 0);
        var path = await download.Task;
        Assert.Null(download.Error);

        using var world = new World(fixedStep: 1.0 / 60);
        var package = ContentPackage.Load(path!);
        try
        {
            var bird = package.Instantiate("bird");
            Assert.Equal("bird(Clone)", bird.Name);
            Assert.Equal(new Vector3(2, 2, 2), bird.Transform.LocalScale);
            Assert.Equal(["Left", "Right", "Hidden"], bird.Transform.Children.Select(c => c.Name));
            Assert.False(bird.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
            var left = bird.Transform.Find("Left")!.SceneObject.GetComponent<Wing>()!;
            var right = bird.Transform.Find("Right")!.SceneObject.GetComponent<Wing>()!;
            Assert.Equal(("red", 1.5f, new Vector3(-1, 0, 0)), (left.Colour, left.Span, left.Tip));
            Assert.Equal([3, 1, 2], left.Feathers);
            Assert.Same(right, left.Other);
            Assert.Same(left, right.Other);
            Assert.Equal("tweet tweet", left.Song!.Text);
            Assert.Same(package.LoadAsset<TextAsset>("song"), left.Song);

            package.Unload(destroyObjects: true);
            // Unloading with destroyObjects also destroys the instantiated bird. The finally block
            // then unloads once more, so a second Unload must not throw.
            Assert.False(bird.IsAlive());
        }
        finally
        {
            package.Unload(destroyObjects: true);
        }
        Assert.Equal(1, served.RequestsFor("/models/birds/bird"));
    }
}

[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
