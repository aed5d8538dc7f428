/*
 * Builds templates from TestSources and inspects their object trees, animation clips and bone
 * weights directly, with no window and no drawing. Each test makes its own template, so nothing is
 * carried from one to the next. The last one goes a step further and packages the sources into
 * bytes.
 */
using Lumo.Capture;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tools.Library.Models;

namespace Tintaria.Tools.Tests.Models;

/// <summary>The template a scan scene receives: its shape, the sounds its events play, the bus's stages and the
/// bending bodies.</summary>
public sealed class ModelTemplateTests
{
    [Theory]
    [InlineData("Cat")]
    [InlineData("bus")]
    [InlineData("Apple")]
    public void TheTemplateIsNamedAfterTheDrawingWithTheBackgroundFirst(string name)
    {
        var root = ModelTemplateBuilder.Build(TestSources.For(name)).Template.Root;

        Assert.Equal(name, root.Name);
        // Child order is part of the contract: the background, with both its picture and its video
        // player, must be child 0.
        var first = root.Transform.GetChild(0).SceneObject;
        Assert.NotNull(first.GetComponent<Image>()?.Sprite);
        Assert.NotNull(first.GetComponent<VideoPlayer>());
        var coloured = root.GetComponentsInChildren<RC_Get_Texture>(includeInactive: true);
        Assert.NotEmpty(coloured);
        // The page texture needs a renderer on the same object to show on.
        Assert.All(coloured, c => Assert.NotNull(c.GetComponent<Renderer>()));
    }

    [Fact]
    public void EveryEventOfTheCatsIdlePlaysItsOwnSound()
    {
        var root = ModelTemplateBuilder.Build(TestSources.For("Cat")).Template.Root;
        var cat = root.GetComponent<CatSound>()!;
        var idle = root.GetComponent<Animator>()!.defaultClip!;

        // Compared as a sequence, so the order of the events counts as well as their names.
        Assert.Equal(["PlayAudioCat", "PlayAudioCat1"], idle.Events.Select(e => e.Operation));
        Assert.True(idle.IsLooping);
        Assert.Equal("audio/cat_meow", cat.catAudioClip!.Clip!.Name);
        Assert.Equal("audio/cat_meow_double", cat.cat1AudioClip!.Clip!.Name);
        // The meow must come from the clip's event, not from the model appearing.
        Assert.False(cat.catAudioClip.PlayOnAwake);
    }

    [Fact]
    public void TheBusStagesWaitDisabledAndTheSecondSoundsTheHorn()
    {
        var root = ModelTemplateBuilder.Build(TestSources.For("bus")).Template.Root;
        var handler = root.GetComponent<BusAnimHandler>()!;

        Assert.False(handler.bus2!.Enabled);
        Assert.False(handler.bus3!.Enabled);
        // The second stage plays once, while the third loops.
        Assert.False(handler.bus2.defaultClip!.IsLooping);
        // The horn is started by the clip itself, through a track that animates the Enabled
        // property of an AudioSource.
        Assert.Contains(handler.bus2.defaultClip.Tracks, t => t.Property == AnimatedProperty.Enabled && t.Component == "AudioSource");
        Assert.True(handler.bus3.defaultClip!.IsLooping);
    }

    [Theory]
    [InlineData("fish", 4)]
    [InlineData("Cat", 3)]
    public void BendingPartsAreSkinnedToTheirBones(string name, int bones)
    {
        var root = ModelTemplateBuilder.Build(TestSources.For(name)).Template.Root;
        var skinned = root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);

        Assert.NotEmpty(skinned);
        foreach (var renderer in skinned)
        {
            var mesh = renderer.SharedMesh!;
            Assert.Equal(bones, renderer.Bones.Length);
            // Weights are matched to vertices by index, so there must be exactly one entry for
            // each vertex.
            Assert.Equal(mesh.VertexCount, mesh.BoneWeights.Length);
        }
        // Some vertices follow the first bone and some the last: the chain spans the bending part.
        var weights = skinned.SelectMany(r => r.SharedMesh!.BoneWeights).ToList();
        Assert.Contains(weights, w => w.Bone0 == 0 && w.Weight0 > 0.9f);
        // Bones count from 0, so the last of the fish's four is index 3. It may fill either weight
        // slot, hence both are tried.
        Assert.Contains(weights, w => (w.Bone0 == bones - 1 && w.Weight0 > 0.5f) || (w.Bone1 == bones - 1 && w.Weight1 > 0.5f));
    }

    [Fact]
    public void TheSameDrawingPackagesToTheSameBytes()
    {
        // Packaging depends on the registered asset kinds, which are shared by the whole process,
        // so they are registered before either package is made.
        HostAssetCodecs.Register();
        var sources = TestSources.For("kite");
        // Two full runs over the same sources: a time stamp, random id or unstable order in the
        // output would make them differ.
        Assert.Equal(Library.Packaging.DrawingPackager.Package(sources), Library.Packaging.DrawingPackager.Package(sources));
    }
}
