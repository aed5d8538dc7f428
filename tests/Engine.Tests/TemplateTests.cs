/*
 * Checks that Objects.Instantiate makes a live copy of a Template, which is itself built by a
 * callback that fills a root object. References to something inside the template must lead to the
 * matching part of the copy, while references to outside objects and assets stay as they are.
 * Wiring carries fields of many kinds to show this in one pass. A further test pins the order in
 * which FieldModel lists fields.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Engine.Tests;

public class TemplateTests : WorldTest
{
    /// <summary>
    /// Plain data held in an array, so the copying has to follow references inside nested values as
    /// well.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public string Title = "";
        public SceneObject? Target;
    }

    public sealed class Wiring : Behaviour
    {
        public int Count;
        public string Caption = "";
        public Vector3 Offset;
        public SceneObject? Inside;
        public Transform? InsideTransform;
        public Wiring? Sibling;
        public SceneObject? Outside;
        public TextAsset? Shared;
        public List<SceneObject> Items = [];
        public Entry[] Entries = [];
        public bool Awoken;

        /// <summary>
        /// Records whether Inside was set by the time Awake ran, so it tests the order of creation
        /// and not merely that Awake was called.
        /// </summary>
        protected override void Awake() => Awoken = Inside is not null;
    }

    public sealed class TextAsset : DataAsset
    {
        public string Text = "";
    }

    [Fact]
    public void Instantiating_copies_fields_and_points_inner_references_into_the_copy()
    {
        // Not under the template's root, so this is the reference that must not be redirected.
        var outside = new SceneObject("outside");
        var asset = new TextAsset { Name = "words", Text = "hello" };
        var template = Template.Create("Menu", root =>
        {
            var panel = Template.AddChild(root, "Panel");
            panel.Transform.LocalPosition = new Vector3(1, 2, 3);
            var button = Template.AddChild(panel, "Button");
            button.SetActive(false);
            var other = Template.AddChild(root, "Other").AddComponent<Wiring>();
            var w = root.AddComponent<Wiring>();
            w.Count = 7;
            w.Caption = "Hi";
            w.Offset = new Vector3(4, 5, 6);
            w.Inside = button;
            w.InsideTransform = panel.Transform;
            w.Sibling = other;
            w.Outside = outside;
            w.Shared = asset;
            // Mixes an inner and an outer object, so the elements have to be decided one by one:
            // the copy's list holds the copied panel and the same outside object.
            w.Items = [panel, outside];
            w.Entries = [new Entry { Title = "t", Target = panel }];
        });

        var copy = Objects.Instantiate(template);
        Assert.Equal("Menu(Clone)", copy.Name);
        var wiring = copy.GetComponent<Wiring>()!;
        var panelCopy = copy.Transform.Find("Panel")!.SceneObject;
        var buttonCopy = copy.Transform.Find("Panel/Button")!.SceneObject;

        Assert.Equal((7, "Hi", new Vector3(4, 5, 6)), (wiring.Count, wiring.Caption, wiring.Offset));
        Assert.Same(buttonCopy, wiring.Inside);
        Assert.Same(panelCopy.Transform, wiring.InsideTransform);
        Assert.False(buttonCopy.ActiveSelf);
        Assert.Same(copy.Transform.Find("Other")!.SceneObject.GetComponent<Wiring>(), wiring.Sibling);
        Assert.Same(outside, wiring.Outside);
        Assert.Same(asset, wiring.Shared);
        Assert.Equal([panelCopy, outside], wiring.Items);
        Assert.Same(panelCopy, wiring.Entries[0].Target);
        // The entry must be a new instance; if it were shared, redirecting Target for the copy
        // would change the blueprint too.
        Assert.NotSame(template.Root.GetComponent<Wiring>()!.Entries[0], wiring.Entries[0]);
        Assert.Equal(new Vector3(1, 2, 3), panelCopy.Transform.LocalPosition);
        Assert.True(wiring.Awoken, "creation runs after the fields are in place");

        // The blueprint itself is untouched and never runs.
        Assert.Same(template.Root.Transform.Find("Panel/Button")!.SceneObject, template.Root.GetComponent<Wiring>()!.Inside);
        Assert.False(template.Root.GetComponent<Wiring>()!.Awoken);
        // The copy is named "Menu(Clone)", so a hit for "Menu" could only be the blueprint, which
        // must stay out of lookups.
        Assert.Null(Objects.Find("Menu"));
    }

    [Fact]
    public void Fields_are_listed_base_first_in_declaration_order()
    {
        // .NET reflection promises no particular order of fields, so the order is pinned here: A
        // and B from the base class, then C and D.
        var names = FieldModel.Fields(typeof(Derived)).Select(FieldModel.DisplayName).ToList();
        Assert.Equal(["A", "B", "C", "D"], names);
    }

    public class BaseFields : Behaviour
    {
        public int A;
        public int B;
    }

    public sealed class Derived : BaseFields
    {
        public int C;
        public int D;
    }

    [Fact]
    public void Instantiating_under_a_parent_places_the_copy_there()
    {
        var parent = new SceneObject("Canvas");
        var template = Template.Create("Item", _ => { });
        var a = Objects.Instantiate(template, parent.Transform);
        var b = Objects.Instantiate(template, parent.Transform);
        Assert.Equal([a.Transform, b.Transform], parent.Transform.Children);
        // Both copies have the same name, so the path fits two objects and the first child must
        // win.
        Assert.Same(a, Objects.Find("Canvas/Item(Clone)"));
    }
}
