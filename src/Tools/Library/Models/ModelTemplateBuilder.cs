/*
 * Turns one drawing's definition, background picture and sounds into a detached scene tree,
 * together with the assets that tree uses. Build creates the root, the assets list and the
 * ModelRigging and passes them through the private helpers, which add to them as they go. The
 * parts loop comes first, because it records the paths of parts and bones in the rig. AddSounds
 * may then add the stage sound's path, and AddAnimator runs last, since it gives the filled rig to
 * the makers of the clips. A definition naming an unknown sound, handler, operation or field stops
 * the build with a DefinitionException.
 */
using System.Numerics;
using System.Reflection;
using Lumo.Capture;
using Lumo.Scenes;
using SkiaSharp;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tools.Library.Art;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Models;

/// <summary>
/// Builds a drawing's model template, named exactly after the drawing:
/// <code>
/// Name            Animator (idle and stage clips), sound handlers and their audio sources
///   Background    Image with the background picture; VideoPlayer when the drawing has a video
///   Body          every part, one object each at its own middle, in drawing order
///     part …      MeshFilter + MeshRenderer (or SkinnedMeshRenderer); RC_Get_Texture when it shows the child's colour
///   anchor …      smoke anchors (an ApplyParticleToModel child makes the smoke)
/// </code>
/// A fish's body bends on a chain of bones; a tail wags on its own. The template's materials show the drawing in its
/// suggested colours until the capture texture replaces them on the colour-bearing parts.
/// </summary>
public static class ModelTemplateBuilder
{
    public const string BackgroundName = "Background";
    /// <summary>
    /// Length in pixels of the painted texture's longer side; Paint works out the shorter one from
    /// the drawing's proportions.
    /// </summary>
    const int TextureSide = 512;

    public static ModelBuild Build(ModelSources sources)
    {
        var drawing = sources.Drawing;
        var art = new DrawingArt(drawing);
        var space = ModelSpace.ForAspect(drawing.Grid[0] / drawing.Grid[1]);
        var motion = ModelMotions.Of(drawing);
        var assets = new List<PackageAsset>();
        var rig = new ModelRigging();

        var root = SceneObject.CreateDetached(drawing.Name);
        AddBackground(root, sources, assets);
        // Both materials below start from this one picture. They are separate so that the capture
        // texture can take its place on the colour-bearing parts while the plain parts keep the
        // drawn colours.
        var colours = PackagePictures.Texture("texture/colours", Paint(art, space));
        assets.Add(colours);
        var colourMaterial = Material("material/colour", (Texture)colours.Asset, assets);
        var plainMaterial = Material("material/plain", (Texture)colours.Asset, assets);

        var solid = DrawingSolid.Build(art, space);
        {
            var body = Template.AddChild(root, ModelRigging.BodyPath);
            // A swimming body has a single chain, made before the loop and hung from Body, because
            // every part is skinned to it.
            var spine = motion == ModelMotion.Swim ? Spine(body, solid, rig) : null;
            for (var i = 0; i < solid.Parts.Count; i++)
            {
                var part = solid.Parts[i];
                var node = Template.AddChild(body, part.Name);
                // PartMeshBuilder makes vertices relative to the pivot, so placing the node at the
                // pivot puts the part back where it was drawn and lets it turn about its own
                // middle. The mesh name and the rig paths come from the part's name, so parts
                // sharing a name would share those too.
                node.Transform.LocalPosition = new Vector3(part.Pivot, 0);
                var mesh = PartMeshBuilder.Build(solid, i, "mesh/" + part.Name);
                assets.Add(new PackageAsset(mesh.Name, mesh));
                // The shared spine wins when there is one. Otherwise only an animal's tail parts
                // get a chain of their own, hung from the part's node, and the rest stay rigid.
                var chain = spine ?? (motion == ModelMotion.Animal && part.Name.StartsWith("tail", StringComparison.Ordinal) ? Tail(node, solid, i, rig) : null);
                Renderer renderer;
                if (chain is not null)
                {
                    chain.Skin(mesh, node);
                    var skinned = node.AddComponent<SkinnedMeshRenderer>();
                    skinned.SharedMesh = mesh;
                    skinned.Bones = chain.Transforms;
                    renderer = skinned;
                }
                else
                {
                    node.AddComponent<MeshFilter>().SharedMesh = mesh;
                    renderer = node.AddComponent<MeshRenderer>();
                }
                renderer.SharedMaterial = part.ColourBearing ? colourMaterial : plainMaterial;
                if (part.ColourBearing)
                {
                    node.AddComponent<RC_Get_Texture>();
                }
                rig.PartPaths.Add(ModelRigging.BodyPath + "/" + part.Name);
                // A part named exactly "head" replaces an earlier match by prefix. With
                // "headlight" before "head" the path ends as "Body/head"; with no exact match, the
                // first part whose name starts with "head" keeps it.
                if (part.Name is "head" || (rig.HeadPath is null && part.Name.StartsWith("head", StringComparison.Ordinal)))
                {
                    rig.HeadPath = ModelRigging.BodyPath + "/" + part.Name;
                }
                if (part.Name.StartsWith("wheel", StringComparison.Ordinal) || part.Name.StartsWith("hub", StringComparison.Ordinal))
                {
                    rig.SpinnerPaths.Add(part.Name);
                }
            }
            AddSmokeAnchors(root, drawing, space, solid);
        }
        // Has to come before AddAnimator: it can set StageSoundPath, and the stage clips are made
        // from the rig as it stands then.
        AddSounds(root, drawing, sources, rig, assets);
        AddAnimator(root, drawing, motion, rig, space, assets);
        return new ModelBuild(new Template(root), assets);
    }

    /// <summary>
    /// The texture and the sprite that shows it are both added to the assets. Only a drawing with a
    /// video gets a player, on the same object as the picture.
    /// </summary>
    static void AddBackground(SceneObject root, ModelSources sources, List<PackageAsset> assets)
    {
        var background = Template.AddChild(root, BackgroundName);
        var texture = PackagePictures.Texture("texture/background", sources.BackgroundPng);
        var sprite = PackagePictures.Sprite("sprite/background", texture);
        assets.Add(texture);
        assets.Add(sprite);
        background.AddComponent<Image>().Sprite = (Sprite)sprite.Asset;
        if (sources.Drawing.Video is not null)
        {
            // The scene gives the player the downloaded file's address; it loops behind the model.
            var player = background.AddComponent<VideoPlayer>();
            player.Source = VideoSource.Url;
            player.IsLooping = true;
            player.PlayOnAwake = true;
        }
    }

    /// <summary>
    /// Makes a material and lists it as an asset under the same name. The colour of all ones is a
    /// neutral tint, leaving the texture's own colours unchanged.
    /// </summary>
    static Material Material(string name, Texture texture, List<PackageAsset> assets)
    {
        var shader = Shader.Find("Legacy Shaders/Diffuse") ?? throw new InvalidOperationException("The diffuse shader is missing.");
        var material = new Material(shader, name) { MainTexture = texture, Color = Vector4.One };
        assets.Add(new PackageAsset(name, material));
        return material;
    }

    /// <summary>The drawing in its suggested colours (eyes and windows as drawn), lines and marks included.</summary>
    static SKBitmap Paint(DrawingArt art, ModelSpace space)
    {
        var aspect = space.Width / space.Height;
        // The longer side gets 512 pixels and the other follows the aspect: 2 gives 512 by 256,
        // and 0.5 gives 256 by 512.
        var width = aspect >= 1 ? TextureSide : (int)MathF.Round(TextureSide * aspect);
        var height = aspect >= 1 ? (int)MathF.Round(TextureSide / aspect) : TextureSide;
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        var outline = PageGeometry.OutlineWidth * width / (float)(space.Width / PageGeometry.MetresPerPixel);
        ArtPainter.Draw(canvas, art, new SKRect(0, 0, width, height), outline, region => region.Colour);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Four bones from the head end to the tail end of the whole drawing (the tail part marks the tail end).</summary>
    static BoneChain Spine(SceneObject body, DrawingSolid solid, ModelRigging rig)
    {
        // The chain spans the bounds of all parts at the plain average of their pivot heights,
        // whatever their sizes. A drawing without parts throws here, as Min has nothing to work
        // on.
        var left = solid.Parts.Min(p => p.Outline.Bounds.Left);
        var right = solid.Parts.Max(p => p.Outline.Bounds.Right);
        var middle = solid.Parts.Average(p => p.Pivot.Y);
        var tail = solid.Parts.FirstOrDefault(p => p.Name.StartsWith("tail", StringComparison.Ordinal));
        // The side holding the tail's pivot becomes the chain's end. With bounds from -0.1 to 0.1
        // and a tail pivot at 0.07, the chain runs from -0.1 to 0.1. Without a tail part the head
        // end is taken to be on the right.
        var tailOnRight = tail is not null && tail.Pivot.X > (left + right) / 2;
        var start = new Vector3(tailOnRight ? left : right, middle, 0);
        var end = new Vector3(tailOnRight ? right : left, middle, 0);
        var chain = BoneChain.Create(body, "Spine", start, end, 4);
        rig.Spine.AddRange(PathsOf(chain, ModelRigging.BodyPath));
        return chain;
    }

    /// <summary>Three bones from where the tail meets the body to its tip.</summary>
    static BoneChain Tail(SceneObject node, DrawingSolid solid, int index, ModelRigging rig)
    {
        var part = solid.Parts[index];
        // The largest other part stands for the body. The outline point nearest its pivot is the
        // tail's root, and the outline point farthest from that root is the tip. If the tail is
        // the only part, the middle of the region's bottom edge serves instead.
        var anchor = solid.Parts.Where(p => p.Index != index).OrderByDescending(p => p.Outline.Area).Select(p => p.Pivot).DefaultIfEmpty(Vector2.Zero).First();
        var boundary = part.Points.Take(part.BoundaryCount).ToList();
        var rootPoint = boundary.MinBy(p => Vector2.DistanceSquared(p, anchor));
        var tip = boundary.MaxBy(p => Vector2.DistanceSquared(p, rootPoint));
        // The chain hangs from the part's node, which sits at the pivot, so both ends are made
        // relative to it.
        var chain = BoneChain.Create(node, "Bone", new Vector3(rootPoint - part.Pivot, 0), new Vector3(tip - part.Pivot, 0), 3);
        rig.Tails.Add(PathsOf(chain, ModelRigging.BodyPath + "/" + part.Name));
        return chain;
    }

    /// <summary>
    /// Each bone's path extends the one before, as the bones are nested. Bones A and B under "Body"
    /// give "Body/A" and "Body/A/B", so chain.Bones must run from root to tip.
    /// </summary>
    static List<string> PathsOf(BoneChain chain, string parentPath)
    {
        var paths = new List<string>();
        var path = parentPath;
        foreach (var bone in chain.Bones)
        {
            path += "/" + bone.Name;
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Each anchor is an object of its own name at its spot on the front; its child makes the smoke.</summary>
    static void AddSmokeAnchors(SceneObject root, DrawingDefinition drawing, ModelSpace space, DrawingSolid solid)
    {
        foreach (var anchor in drawing.SmokeAnchors)
        {
            // Grid units become a 0 to 1 place with y down, then model units with y up and x
            // centred. On a 100 by 50 grid, (75, 10) becomes (0.75, 0.2), which lies a quarter of
            // the width right of centre and 0.8 of the height up.
            var region = new Vector2(anchor.At[0] / drawing.Grid[0], anchor.At[1] / drawing.Grid[1]);
            var at = new Vector2((region.X - 0.5f) * space.Width, (1 - region.Y) * space.Height);
            // Parts can overlap, so the anchor takes the foremost surface among those containing
            // the spot. A spot outside every part stays at depth 0.
            var front = 0f;
            for (var i = 0; i < solid.Parts.Count; i++)
            {
                if (solid.Parts[i].Outline.Contains(at))
                {
                    front = MathF.Max(front, solid.FrontAt(i, at, solid.Parts[i].Outline.Nearest(at).Distance));
                }
            }
            var node = Template.AddChild(root, anchor.Name);
            node.Transform.LocalPosition = new Vector3(at, front);
            Template.AddChild(node, "Smoke").AddComponent<ApplyParticleToModel>();
        }
    }

    /// <summary>One audio source per clip. A handled clip goes into its handler's sound field; of the others, a
    /// staged model honks the first as its second stage starts, and every other one plays on a loop.</summary>
    static void AddSounds(SceneObject root, DrawingDefinition drawing, ModelSources sources, ModelRigging rig, List<PackageAsset> assets)
    {
        // One handler per component name: clips naming the same component share its instance, each
        // filling a sound field on it from its own audio source.
        var handlers = new Dictionary<string, Component>(StringComparer.Ordinal);
        var staged = drawing.Stages.Count > 1;
        foreach (var sound in drawing.Sounds)
        {
            if (!sources.Sounds.TryGetValue(sound.Clip, out var wav))
            {
                throw new DefinitionException($"{drawing.Name}: the sound {sound.Clip} was not built.");
            }
            var clip = AudioClip.FromBytes(wav, "audio/" + sound.Clip);
            assets.Add(new PackageAsset(clip.Name, clip));
            if (sound.Component is { } componentName)
            {
                var source = root.AddComponent<AudioSource>();
                source.Clip = clip;
                source.PlayOnAwake = false;
                if (!handlers.TryGetValue(componentName, out var handler))
                {
                    handler = root.AddComponent(HandlerType(drawing, componentName));
                    handlers.Add(componentName, handler);
                }
                Bind(drawing, handler, sound, source);
            }
            else if (staged && rig.StageSoundPath is null)
            {
                var horn = Template.AddChild(root.Transform.Find(ModelRigging.BodyPath)!.SceneObject, "StageSound");
                var source = horn.AddComponent<AudioSource>();
                source.Clip = clip;
                source.PlayOnAwake = true;
                // A disabled source stays silent at first even with PlayOnAwake set. Its path is
                // just its name, being relative to Body, and once set it sends later unhandled
                // clips to the looping branch.
                source.Enabled = false;
                rig.StageSoundPath = horn.Name;
            }
            else
            {
                var source = root.AddComponent<AudioSource>();
                source.Clip = clip;
                source.Loop = true;
                source.Volume = 0.5f;
            }
        }
    }

    /// <summary>
    /// The name is looked up, case-sensitively, in the namespace and assembly of ModelSound. An
    /// unknown name and a type that is not a Component both throw.
    /// </summary>
    static Type HandlerType(DrawingDefinition drawing, string name) =>
        typeof(ModelSound).Assembly.GetType(typeof(ModelSound).Namespace + "." + name) is { } type && typeof(Component).IsAssignableFrom(type)
            ? type
            : throw new DefinitionException($"{drawing.Name}: no sound handler component named {name}.");

    /// <summary>
    /// The operation must be a public instance method without parameters; it is only checked here,
    /// not called. The field must be public and of type AudioSource exactly. A missing name for
    /// either one throws as well.
    /// </summary>
    static void Bind(DrawingDefinition drawing, Component handler, SoundDefinition sound, AudioSource source)
    {
        var type = handler.GetType();
        if (sound.Operation is null || type.GetMethod(sound.Operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null)
        {
            throw new DefinitionException($"{drawing.Name}: {type.Name} has no operation {sound.Operation}.");
        }
        var field = sound.Field is null ? null : type.GetField(sound.Field, BindingFlags.Public | BindingFlags.Instance);
        if (field is null || field.FieldType != typeof(AudioSource))
        {
            throw new DefinitionException($"{drawing.Name}: {type.Name} has no sound field {sound.Field}.");
        }
        field.SetValue(handler, source);
    }

    /// <summary>
    /// The idle clip plays from the root, while each later stage has its own Animator on Body, so
    /// its clip's paths start from Body.
    /// </summary>
    static void AddAnimator(SceneObject root, DrawingDefinition drawing, ModelMotion motion, ModelRigging rig, ModelSpace space, List<PackageAsset> assets)
    {
        var idle = ModelAnimations.Idle(drawing, motion, rig, space);
        assets.Add(new PackageAsset(idle.Name, idle));
        var animator = root.AddComponent<Animator>();
        animator.clips.Add(idle);
        animator.defaultClip = idle;
        if (drawing.Stages.Count > 1)
        {
            var body = root.Transform.Find(ModelRigging.BodyPath)!.SceneObject;
            var handler = root.AddComponent<BusAnimHandler>();
            var stages = new List<Animator>();
            // Starts at 1, as the first stage has no clip of its own beyond the idle one. Stage 1
            // drives off and later ones bounce.
            for (var i = 1; i < drawing.Stages.Count; i++)
            {
                var clip = i == 1 ? ModelAnimations.DriveOff(drawing.Stages[i], rig, space) : ModelAnimations.Bounce(drawing.Stages[i], rig, space);
                assets.Add(new PackageAsset(clip.Name, clip));
                var stage = body.AddComponent<Animator>();
                stage.clips.Add(clip);
                stage.defaultClip = clip;
                // Left disabled so that the stage does not play along with the idle clip from the
                // start.
                stage.Enabled = false;
                stages.Add(stage);
            }
            // Index 0 in this list is drawing stage 1. With only two stages bus3 is null.
            handler.bus2 = stages.ElementAtOrDefault(0);
            handler.bus3 = stages.ElementAtOrDefault(1);
        }
    }
}
