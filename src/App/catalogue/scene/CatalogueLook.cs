using System.Numerics;
using Lumo.Shell;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Image = Tintaria.Host.UI.Image;

namespace Lumo.Catalogue;

/// <summary>The pieces the catalogue's tiles share: a picture well, a caption strip and small pill buttons.</summary>
public static class CatalogueLook
{
    public static readonly Color Well = new(255, 244, 222, 255);

    /// <summary>A rounded well filling the top of a tile, holding the tile's picture (proportions kept).</summary>
    public static Image PictureWell(Component tile, float captionHeight)
    {
        var well = UiFactory.Panel(tile, "Picture well", Well, 40);
        well.RaycastTarget = false;
        well.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(24, captionHeight), new Vector2(-24, -24));
        var picture = UiFactory.Element(well, "Picture").SceneObject.AddComponent<Image>();
        picture.GetComponent<RectTransform>()!.Stretch(18);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return picture;
    }

    /// <summary>The tile's caption along its bottom edge.</summary>
    public static Label Caption(Component tile, float height, float size)
    {
        var label = Theme.Text(tile, "Label", "", size, Theme.Ink, bold: true);
        label.BestFit = true;
        label.Wrap = false;
        label.GetComponent<RectTransform>()!.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 10), new Vector2(-20, height));
        return label;
    }

    /// <summary>A small pill button over a tile's top corner (0 left, 1 right).</summary>
    public static Button Pill(Component tile, string name, string caption, Color colour, float side)
    {
        var pill = UiFactory.Button(tile, name, caption, colour, Color.White, 40, cornerRadius: 40);
        pill.GetComponent<RectTransform>()!.Place(new Vector2(side, 1), new Vector2(170, 84), new Vector2(side == 0 ? 8 : -8, -8));
        return pill;
    }

    /// <summary>Makes a template root a white rounded tile with a soft shadow; returns its image.</summary>
    public static Image Tile(SceneObject root)
    {
        root.AddComponent<RectTransform>();
        var tile = root.AddComponent<Image>();
        tile.Color = Color.White;
        tile.CornerRadius = Theme.CornerRadius;
        root.AddComponent<Shadow>().EffectColor = new Color(60, 40, 120, 50);
        return tile;
    }

    /// <summary>A round sky badge with a white cloud, at the bottom right of a tile's picture; hidden until shown.</summary>
    public static SceneObject Cloud(Component tile, float captionHeight)
    {
        var badge = UiFactory.Panel(tile, "Cloud", Theme.Sky, 55);
        badge.RaycastTarget = false;
        badge.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-30, captionHeight + 10));
        (float X, float Y, float Size)[] puffs = [(28, 42, 34), (44, 52, 40), (64, 44, 34), (28, 36, 54)];
        foreach (var (x, y, size) in puffs)
        {
            var puff = UiFactory.Panel(badge, "Puff", Color.White, size == 54 ? 12 : size / 2);
            puff.RaycastTarget = false;
            var rect = puff.GetComponent<RectTransform>()!;
            rect.Place(Vector2.Zero, size == 54 ? new Vector2(54, 24) : new Vector2(size), new Vector2(x, y - (size == 54 ? 12 : size / 2)));
        }
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    /// <summary>The tile's localised clear pill, over its top-right corner.</summary>
    public static Button ClearPill(Component tile)
    {
        var pill = Pill(tile, "Clear", "Clear", Theme.Coral, 1);
        MenuFrame.Localise(pill.GetComponentInChildren<Label>(includeInactive: true)!, "clear");
        return pill;
    }
}
