using System.Numerics;
using Lumo.Catalogue;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker;

namespace Lumo.Tests.Scenes;

/// <summary>
/// The model viewer's screen in either window shape: the model on its drawing and wholly in the AR camera's view,
/// the drawing's name on a card.
/// </summary>
public sealed class ViewerLayoutTests : AppWorldTest
{
    // Models rise from the drawing: a box 0.1 wide, 0.15 tall (towards the page's top) and 0.06 deep (off the page).
    static readonly Vector3 ModelSize = new(0.1f, 0.15f, 0.06f);

    /// <summary>A camera straight over the A4 page's centre, its picture's top towards the page's printed top.</summary>
    static Camera Over(float height, float aspect, float verticalDegrees, float sideways = 0)
    {
        var camera = new SceneObject("AR Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(sideways, height, 0);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        camera.FieldOfView = verticalDegrees;
        camera.Aspect = aspect;
        camera.NearClipPlane = 0.01f;
        return camera;
    }

    /// <summary>The page, the holder and the model made of one box; the box stands on its foot on the holder's origin,
    /// as the models' animations stand them, wherever the placing put it.</summary>
    (TrackableBehaviour Page, Transform Holder, Transform Model) Scene()
    {
        var page = new SceneObject("Cat-DynamicImageTarget").AddComponent<TrackableBehaviour>();
        var holder = new SceneObject("Animals").Transform;
        var model = new SceneObject("Cat");
        model.Transform.SetParent(holder);
        var part = new SceneObject("body");
        part.Transform.SetParent(model.Transform);
        part.Transform.LocalScale = ModelSize;
        part.Transform.LocalPosition = new Vector3(0, ModelSize.Y / 2, ModelSize.Z / 2);
        part.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube();
        part.AddComponent<MeshRenderer>();
        model.AddComponent<StandOnFoot>();
        return (page, holder, model.Transform);
    }

    // The corners of the model's boxes, as drawn now, in the camera's viewport.
    static List<Vector3> Drawn(Transform model, Camera camera) =>
        [.. model.SceneObject.GetComponentsInChildren<Renderer>()
            .SelectMany(r => ModelOnPage.Corners(r.Bounds.Min, r.Bounds.Max))
            .Select(camera.WorldToViewportPoint)];

    public static TheoryData<string, float, float, float, bool> Views => new()
    {
        // A wide picture over a page held close: the page is taller than the view and the model's top leaves it.
        { "landscape, close", 0.4f, 16 / 9f, 38, true },
        // A tall picture with the page well inside: the model already fits and keeps its size on the drawing.
        { "portrait", 0.9f, 9 / 16f, 64, false },
        // The drawing's centre itself out of view: nothing would bring the model in, so it is left as placed.
        { "page off to the side", 0.4f, 16 / 9f, 38, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_model_stands_on_its_drawing_and_shrinks_only_as_far_as_the_view_needs(string view, float height, float aspect, float fov, bool shrinks)
    {
        var camera = Over(height, aspect, fov, view == "page off to the side" ? 0.6f : 0);
        var (page, holder, model) = Scene();
        ModelOnPage.Place(model, holder, page);
        World.Step();
        var onDrawing = holder.LocalScale;
        var wasInside = Drawn(model, camera).All(p => p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1);

        ModelOnPage.Place(model, holder, page, camera);
        World.Run(ModelInView.SettleFrames + 5);

        var (x, z, _, _) = ModelOnPage.DrawingRegion(page);
        Assert.True(Vector3.Distance(page.Transform.TransformPoint(new Vector3(x, 0, z)), holder.Position) < 1e-6f, view);
        if (!shrinks)
        {
            Assert.Equal(onDrawing, holder.LocalScale);
            return;
        }
        Assert.False(wasInside, $"{view}: the fixture's model must start out of view");
        Assert.True(holder.LocalScale.X < onDrawing.X, view);
        Assert.All(Drawn(model, camera), p =>
        {
            Assert.InRange(p.X, ModelInView.Margin, 1 - ModelInView.Margin);
            Assert.InRange(p.Y, ModelInView.Margin, 1 - ModelInView.TopClear);
        });
        // Fitted, not squashed: it keeps most of the size that just fits.
        var top = Drawn(model, camera).Max(p => p.Y);
        Assert.True(top > 1 - ModelInView.TopClear - 0.1f, $"{view}: the model's top at {top} is far below the top row");
    }

    [Fact]
    public void A_model_placed_again_is_fitted_afresh_from_its_size_on_the_drawing()
    {
        var camera = Over(0.4f, 16 / 9f, 38);
        var (page, holder, model) = Scene();
        ModelOnPage.Place(model, holder, page, camera);
        World.Run(ModelInView.SettleFrames + 5);
        var fitted = holder.LocalScale;

        ModelOnPage.Place(model, holder, page, camera);
        World.Run(ModelInView.SettleFrames + 5);

        Assert.Equal(fitted.X, holder.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(true, "Cat")]
    [InlineData(false, "")]
    public void The_drawings_name_stands_on_a_card_shown_only_with_a_name(bool drawingOpen, string name)
    {
        ModelManager.activeModel = drawingOpen ? new ModelInfo("Cat", 1, "Cat", null, null, null, null, null, null) : null;
        ModelManager.planeDemo = null;
        try
        {
            var control = ViewerBackControl.Build(World);
            World.Step();

            Assert.Equal(name, control.drawingName!.Text);
            Assert.Same(control.drawingCard!.Transform, control.drawingName.Transform.Parent);
            Assert.Equal(drawingOpen, control.drawingCard.SceneObject.ActiveInHierarchy);
            Assert.True(control.drawingCard.Color.A > 200, "the card must hide what lies behind the name");
        }
        finally
        {
            ModelManager.activeModel = null;
        }
    }

    /// <summary>Stands the model with its foot on its parent's origin each frame, as the models' animation clips do.</summary>
    sealed class StandOnFoot : Behaviour
    {
        protected override void Update() => Transform.LocalPosition = Vector3.Zero;
    }
}
