/*
 * Turns a scene name and a loop phase into one finished background picture. Draw builds a new
 * SceneContext for each call and then calls its layers from back to front, each painting over the
 * last. Nothing is kept between calls: the seed comes from the scene name alone, so frames of one
 * scene share their random layout and differ only by phase. Frames can therefore be drawn in any
 * order.
 */
using SkiaSharp;
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Video;

/// <summary>
/// Draws the animated background scenes behind the models. A scene is a function of the loop phase (0..1): every
/// movement completes whole cycles in one loop (clouds drift a whole span, stars twinkle a whole number of times),
/// so the last frame runs on into the first.
/// </summary>
public static class ScenePainter
{
    /// <summary>
    /// Draw does not check names against this list, so a new scene needs both an entry here and a
    /// case there.
    /// </summary>
    public static readonly IReadOnlyList<string> Scenes = ["sky", "sea", "street", "night", "snow", "jungle", "garden", "pond", "beach"];

    public static void Draw(SKCanvas canvas, string scene, double phase, int width, int height)
    {
        // Leaving the phase out of the seed is what holds clouds, stars and the like in place
        // between frames.
        var s = new SceneContext(canvas, phase, width, height, SeededRandom.SeedOf("scene", scene));
        switch (scene)
        {
            case "sky":
                s.Gradient(new SKColor(0x5D, 0xB8, 0xF5), new SKColor(0xD6, 0xF0, 0xFF));
                // Positions are fractions: in a 540x960 frame this sun is centred near (421, 115)
                // with a radius of about 49 pixels.
                s.Sun(0.78f, 0.12f, 0.09f, new SKColor(0xFF, 0xD9, 0x3D));
                s.Clouds(7, 0.08f, 0.75f, 1);
                s.Hills(0.86f, new SKColor(0x8B, 0xD3, 0x6B), 2, 0);
                s.Hills(0.92f, new SKColor(0x5F, 0xB8, 0x4E), 3, 1.3f);
                s.Birds(4);
                break;
            case "sea":
                s.Gradient(new SKColor(0x1C, 0x9C, 0xD8), new SKColor(0x0B, 0x3D, 0x7A));
                s.LightRays();
                s.Seaweed(7);
                // Painted after the seaweed, so the sand covers any part of it that reaches below
                // the sand's edge.
                s.Sand(0.9f, new SKColor(0xF3, 0xD9, 0x8B));
                s.Bubbles(26);
                break;
            case "street":
                s.Gradient(new SKColor(0x7E, 0xC8, 0xF7), new SKColor(0xE3, 0xF5, 0xFF));
                s.Sun(0.2f, 0.1f, 0.07f, new SKColor(0xFF, 0xD9, 0x3D));
                s.Clouds(4, 0.06f, 0.3f, 1);
                s.Buildings(0.72f);
                // Takes the same 0.72 as the buildings; check both layers when moving either.
                s.Road(0.72f);
                break;
            case "night":
                s.Gradient(new SKColor(0x0B, 0x10, 0x3A), new SKColor(0x3A, 0x1C, 0x5C));
                s.Stars(70, 0.7f);
                // Follows the stars so that its opaque disc hides those behind it.
                s.Moon(0.75f, 0.13f, 0.07f);
                s.Fireworks();
                s.Hills(0.88f, new SKColor(0x22, 0x1A, 0x40), 2, 0.4f);
                s.Lamps(0.9f);
                break;
            case "snow":
                s.Gradient(new SKColor(0x2B, 0x3F, 0x8C), new SKColor(0x9F, 0xB8, 0xE8));
                s.Stars(30, 0.45f);
                s.Moon(0.2f, 0.12f, 0.06f);
                s.Hills(0.82f, new SKColor(0xE8, 0xF2, 0xFF), 2, 0.2f);
                // Stands between two hill layers, so the nearer, white one covers whatever it
                // overlaps of the trees.
                s.Trees(0.84f);
                s.Hills(0.9f, SKColors.White, 3, 1.1f);
                // Comes last so that flakes fall in front of the whole landscape.
                s.Snow(90);
                break;
            case "jungle":
                s.Gradient(new SKColor(0x8E, 0xE0, 0x9B), new SKColor(0xF6, 0xF9, 0xC8));
                s.Sun(0.8f, 0.1f, 0.08f, new SKColor(0xFF, 0xC8, 0x3D));
                s.Hills(0.7f, new SKColor(0x4E, 0xA8, 0x4A), 2, 0.5f);
                s.Palms();
                // Leaves are placed in the top 18% of the frame and come after the sun, so they
                // can cross in front of it.
                s.Leaves(18);
                s.Hills(0.92f, new SKColor(0x2F, 0x85, 0x3A), 4, 2f);
                break;
            case "garden":
                s.Gradient(new SKColor(0x87, 0xD3, 0xFA), new SKColor(0xE9, 0xFA, 0xE0));
                s.Sun(0.15f, 0.1f, 0.07f, new SKColor(0xFF, 0xD9, 0x3D));
                s.Clouds(4, 0.06f, 0.35f, 1);
                s.Hills(0.8f, new SKColor(0x8B, 0xD3, 0x6B), 2, 0.7f);
                s.Flowers(14, 0.86f);
                s.Butterflies(4);
                break;
            case "pond":
                s.Gradient(new SKColor(0x9D, 0xDC, 0xF9), new SKColor(0xD6, 0xF5, 0xE5));
                s.Hills(0.55f, new SKColor(0x6C, 0xC3, 0x5E), 2, 0.3f);
                s.Water(0.6f);
                s.LilyPads(6);
                s.Reeds();
                break;
            // Serves "beach" and any name without a case of its own. An unknown name thus gives a
            // beach rather than an error, though laid out from that name's seed.
            default:
                s.Gradient(new SKColor(0x4F, 0xB6, 0xF2), new SKColor(0xD8, 0xF3, 0xFF));
                s.Sun(0.8f, 0.12f, 0.08f, new SKColor(0xFF, 0xD9, 0x3D));
                s.Clouds(4, 0.06f, 0.35f, 1);
                s.Waves(0.62f);
                s.Sand(0.8f, new SKColor(0xF7, 0xDC, 0x8F));
                s.Shells();
                break;
        }
    }
}
