/*
 * Builds the package of shared materials and smoke templates that LibraryPackaging writes to the
 * content folder. Package draws each surface picture in code with Stripes, Speckles or Glow, and
 * Add turns it into a texture and a material. It then makes one smoke texture and one smoke
 * material, which the smoke templates share. Nothing is read from disk, and the picture helpers
 * use fixed coordinates for the 128 pixel square that Draw creates.
 */
using System.Numerics;
using SkiaSharp;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tools.Library.Models;

namespace Tintaria.Tools.Library.Packaging;

/// <summary>
/// "book_shared_0": the replacement materials a few models wear on their first slot (carrot, mangoPopcorn, diyaHolo,
/// umbrellaGlass) and the smoke templates the smoke anchors copy (planeSmoke, diyaSmoke, passengerplaneSmoke).
/// </summary>
public static class SharedMaterialsPackager
{
    public const string PackageName = "book_shared_0";

    /// <summary>
    /// Package repeats these names as literals in its Add calls, so a name changed here must be
    /// changed there too.
    /// </summary>
    public static readonly IReadOnlyList<string> MaterialNames = ["carrot", "mangoPopcorn", "diyaHolo", "umbrellaGlass"];

    /// <summary>
    /// Package makes one template per name; a name added here gets the trail settings, because only
    /// "diyaSmoke" selects the wisp.
    /// </summary>
    public static readonly IReadOnlyList<string> SmokeNames = ["planeSmoke", "diyaSmoke", "passengerplaneSmoke"];

    public static byte[] Package()
    {
        var builder = new PackageBuilder(PackageName);
        Add(builder, "carrot", "Legacy Shaders/Diffuse", Stripes(new SKColor(0xF5, 0x7C, 0x1F), new SKColor(0xE0, 0x5A, 0x10)));
        Add(builder, "mangoPopcorn", "Legacy Shaders/Diffuse", Speckles(new SKColor(0xFF, 0xC8, 0x2E), new SKColor(0xFF, 0xF1, 0xB8)));
        Add(builder, "diyaHolo", "Legacy Shaders/Self-Illumin/Diffuse", Glow(new SKColor(0xFF, 0xB3, 0x30), new SKColor(0xFF, 0xF6, 0xC8)));
        Add(builder, "umbrellaGlass", "Tintaria/Double-Sided Emissive Diffuse", Glow(new SKColor(0x8F, 0xD8, 0xF0), new SKColor(0xE8, 0xFA, 0xFF)));

        using var smokePicture = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The copy takes 64 * 64 * 4 = 16384 bytes, so the pixel array must hold at least that
        // many, four bytes to a pixel in the bitmap's RGBA order.
        System.Runtime.InteropServices.Marshal.Copy(SmokeSprite.Pixels(64), 0, smokePicture.GetPixels(), 64 * 64 * 4);
        var smokeTexture = PackagePictures.Texture("texture/smoke", smokePicture);
        smokeTexture.AddTo(builder);
        var smokeMaterial = new Material(Shader.Find("Particles/Smoke")!, "material/smoke") { MainTexture = (Texture)smokeTexture.Asset };
        smokeMaterial.SetColor("_TintColor", Vector4.One);
        builder.Add(smokeMaterial.Name, smokeMaterial);
        foreach (var name in SmokeNames)
        {
            builder.AddTemplate(Smoke(name, smokeMaterial, name == "diyaSmoke"));
        }
        return builder.ToArray();
    }

    /// <summary>
    /// Stores two entries: "carrot" gives the texture "texture/carrot" and the material "carrot".
    /// It takes ownership of the picture and disposes it at the end, so each call needs a fresh
    /// bitmap.
    /// </summary>
    static void Add(PackageBuilder builder, string name, string shader, SKBitmap picture)
    {
        using (picture)
        {
            var texture = PackagePictures.Texture("texture/" + name, picture);
            texture.AddTo(builder);
            // A missing shader throws here, and LibraryPackaging.Run reports it as a failed
            // packaging.
            var material = new Material(Shader.Find(shader) ?? throw new InvalidOperationException($"The shader {shader} is missing."), name)
            {
                MainTexture = (Texture)texture.Asset,
                Color = Vector4.One,
            };
            // A shader that declares _Illum gets the same picture there as well, so the surface
            // glows in its own colours.
            if (material.Shader.Properties.Any(p => p.Name == "_Illum"))
            {
                material.SetTexture("_Illum", (Texture)texture.Asset);
            }
            builder.Add(name, material);
        }
    }

    /// <summary>A plume rising from its object: a thin wisp for the lamp's flame, a trail for the aeroplanes.</summary>
    static Template Smoke(string name, Material material, bool wisp) => Template.Create(name, root =>
    {
        var smoke = root.AddComponent<ParticleSystem>();
        smoke.SharedMaterial = material;
        // Live particles settle near rate times lifetime: 6 * 2.5 = 15 for the wisp and 18 * 1.6,
        // about 29, for the trail. Both stay below the MaxParticles limit of 64, which must grow
        // if these do.
        smoke.EmissionRate = wisp ? 6 : 18;
        smoke.StartLifetime = wisp ? 2.5f : 1.6f;
        smoke.StartSpeed = wisp ? 0.01f : 0.04f;
        smoke.StartSize = wisp ? 0.004f : 0.008f;
        smoke.EndSize = wisp ? 0.012f : 0.03f;
        smoke.StartColor = new Vector4(1, 1, 1, 0.7f);
        // Alpha falls from 0.7 to 0, so a particle has faded out by the time it is removed.
        smoke.EndColor = new Vector4(0.9f, 0.9f, 0.95f, 0);
        smoke.SpreadAngle = wisp ? 8 : 15;
        smoke.Acceleration = new Vector3(0, wisp ? 0.004f : 0.002f, 0);
        // In world space, particles already emitted stay behind when the object moves, which is
        // what leaves a trail.
        smoke.SimulationSpace = ParticleSpace.World;
        smoke.MaxParticles = 64;
        smoke.PlayOnAwake = true;
    });

    static SKBitmap Stripes(SKColor baseColour, SKColor line) => Draw((canvas, paint) =>
    {
        canvas.Clear(baseColour);
        paint.Color = line;
        paint.StrokeWidth = 5;
        // Seven lines, at y = 8, 26 and so on to 116, each falling 4 pixels from left to right.
        for (var y = 8; y < 128; y += 18)
        {
            canvas.DrawLine(10, y, 118, y + 4, paint);
        }
    });

    static SKBitmap Speckles(SKColor baseColour, SKColor speck) => Draw((canvas, paint) =>
    {
        canvas.Clear(baseColour);
        paint.Color = speck;
        for (var i = 0; i < 60; i++)
        {
            // A fixed scatter (golden-angle spiral), so the picture is the same on every build.
            var angle = i * 2.39996f;
            // The square root spreads the dots evenly over the disc instead of crowding the
            // centre: i = 15 gives radius 30, and i = 59 about 59.5, so every centre stays inside
            // the picture.
            var radius = 60 * MathF.Sqrt(i / 60f);
            canvas.DrawCircle(64 + radius * MathF.Cos(angle), 64 + radius * MathF.Sin(angle), 3 + i % 3, paint);
        }
    });

    static SKBitmap Glow(SKColor edge, SKColor middle) => Draw((canvas, paint) =>
    {
        // The corners lie about 90.5 pixels from the centre, so the edge colour is reached only
        // there; Clamp holds it beyond 90.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 90, [middle, edge], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, 128, 128, paint);
    });

    /// <summary>
    /// The caller owns the returned bitmap; the canvas and paint are gone by then.
    /// </summary>
    static SKBitmap Draw(Action<SKCanvas, SKPaint> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(128, 128, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        draw(canvas, paint);
        return bitmap;
    }
}
