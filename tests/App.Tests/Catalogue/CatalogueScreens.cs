/*
 * Plays a scripted tour of the catalogue screens in a real window, once in English and once in
 * Gujarati, and checks that the expected pictures were saved. The test chooses the folder, Shoot
 * opens the window and runs Session for each language, and Session builds a fresh world, dresses
 * and serves a catalogue, plays the script and returns null or a failure text. The language tables
 * and the Pixels table are static and outlast a session, so Session sets the language state anew
 * before it loads the scene.
 */
using Lumo.Catalogue;
using Lumo.Localisation;
using Lumo.Shell;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using static Lumo.Tests.Catalogue.CatalogueContent;

namespace Lumo.Tests.Catalogue;

/// <summary>
/// A scripted run of the catalogue's screens in a window, in English and in Gujarati: loading, shelf, drawing list,
/// download problem and delete confirmation, each saved as a PNG (in $TINTARIA_SHOTS when set, else a temp folder).
/// </summary>
public sealed class CatalogueScreens
{
    /// <summary>Rows the localisation table is asked to carry; put in here so the run shows them in both languages.</summary>
    static readonly (string Key, string English, string Gujarati)[] Rows =
    [
        ("clear", "Clear", "સાફ કરો"), ("share", "Share", "શેર કરો"), ("demo_book", "Demo", "ડેમો"),
        ("demo_hint", "New here? Try the demo page!", "નવા છો? ડેમો પાનું અજમાવો!"), 
        ("download_title", "Getting your drawing ready", "તમારું ચિત્ર તૈયાર થઈ રહ્યું છે"), ("dont_show_again", "Don't show this again", "ફરીથી બતાવશો નહીં"),
        ("quit_title", "Do you want to quit?", "શું તમે બહાર નીકળવા માંગો છો?"), ("tagline", "Colour a page and watch it come alive!", "ચિત્રમાં રંગ ભરો અને તેને જીવંત થતું જુઓ!"),
        ("video_unavailable", "The video for this drawing could not be downloaded. Check the internet connection and try again.",
            "આ ચિત્રનો વીડિયો ડાઉનલોડ થઈ શક્યો નથી. ઇન્ટરનેટ કનેક્શન તપાસો અને ફરી પ્રયાસ કરો."),
    ];

    /// <summary>
    /// Picture fills this table and CatalogueContent reads it through PixelsOf when the drawings'
    /// pictures are written. A texture that was not made by Picture has no entry, and looking it up
    /// throws.
    /// </summary>
    static readonly Dictionary<Texture, byte[]> Pixels = [];

    [Fact]
    public void The_catalogue_screens_in_English_and_Gujarati()
    {
        Assert.True(AppProcess.HasDisplay, "run under Xvfb: xvfb-run -a -s \"-screen 0 1280x1400x24\"");
        var kept = Environment.GetEnvironmentVariable("TINTARIA_SHOTS");
        var shots = kept ?? Directory.CreateTempSubdirectory("tintaria-shots-").FullName;
        try
        {
            Shoot(shots);
        }
        finally
        {
            // Screens are kept only where someone asked for them.
            if (kept is null) Directory.Delete(shots, recursive: true);
        }
    }

    /// <summary>
    /// Both languages share one window, but each session has its own world. The window's step of
    /// 1/60 s matches the step of CatalogueWorld.
    /// </summary>
    static void Shoot(string shots)
    {
        using var window = new HostWindow(new HostOptions { Width = 540, Height = 1170, FixedStep = 1.0 / 60 });
        foreach (var (code, gujarati) in new[] { ("en", false), ("gj", true) })
        {
            var failure = Session(window, shots, code, gujarati);
            Assert.True(failure is null, failure);
            foreach (var screen in new[] { "loading", "shelf", "drawings", "download", "confirm" })
            {
                Assert.True(File.Exists(Path.Combine(shots, $"{screen}-{code}.png")), screen);
            }
        }
    }

    /// <summary>
    /// Returns null when the script succeeded, otherwise its failure message followed by the last
    /// 25 log lines.
    /// </summary>
    static string? Session(HostWindow window, string shots, string code, bool gujarati)
    {
        TextResources.Register(typeof(BookManager).Assembly);
        // Marks the tables as not loaded, so that the lookup below loads them again.
        LocalisationSystem.isInit = false;
        using var run = new CatalogueWorld();
        // Must be set before WriteCatalogue, which needs the raw bytes of the pictures.
        CatalogueContent.PixelsOf = texture => Pixels[texture];
        // Called for its side effect, as the result is dropped: the tables have to be loaded
        // before rows can be put into them.
        LocalisationSystem.GetLanguageValue("loading");
        foreach (var (key, english, gu) in Rows)
        {
            LocalisationSystem.localisedEN[key] = english;
            LocalisationSystem.localisedGJ[key] = gu;
        }
        // The Gujarati run starts as a run after choosing Gujarati would: stored 1 and the text language Gujarati.
        LocalisationSystem.language = gujarati ? LocalisationSystem.Language.Gujarati : LocalisationSystem.Language.English;
        StoredSettings.WriteInt(Lumo_Constants.LANGUAGES_INT, gujarati ? 1 : 0);
        var content = new CatalogueContent(run);
        foreach (var name in new[] { "Lion", "Cat", "Frog", "Elephant" })
        {
            // Lion is served without its video, so pressing it in the script ends on the download
            // problem screen with its Try again button.
            content.WriteDrawing(name, withVideo: name != "Lion");
        }
        var asset = content.Asset(B(5, "Animals", D("Lion", 4), D("Cat", 1), D("Elephant", 2), D("Frog", 3)), B(2, "Outdoors"), B(3, "Festival"));
        // Keys and pictures have to be on the asset before it is written, or the served catalogue
        // would lack them.
        Dress(asset);
        content.WriteCatalogue(asset);
        var t = (string english, string gu) => gujarati ? gu : english;
        // Labels are pressed by the text on screen, so each one is given in the session's
        // language. The Gujarati run also presses the language's name before OK, while in the
        // English run that line is left blank. The tour ends by answering No, so the deletion is
        // shown but not carried out.
        var script = $"""
            wait 2f
            screenshot "{shots}/loading-{code}.png"
            wait-for "{t("Animals", "પ્રાણીઓ")}"
            screenshot "{shots}/popups-{code}.png"
            {(gujarati ? "press \"ગુજરાતી\"" : "")}
            press "{t("OK", "બરાબર")}"
            press "{t("OK", "બરાબર")}"
            wait 3f
            screenshot "{shots}/shelf-{code}.png"
            press "{t("Animals", "પ્રાણીઓ")}"
            wait 3f
            screenshot "{shots}/drawings-{code}.png"
            press "{t("Lion", "સિંહ")}"
            wait-for "{t("Try again", "ફરી પ્રયાસ કરો")}"
            screenshot "{shots}/download-{code}.png"
            press "{t("Back", "પાછા")}"
            wait 3f
            press "{t("Clear", "સાફ કરો")}"
            wait 2f
            screenshot "{shots}/confirm-{code}.png"
            press "{t("No", "ના")}"
            quit
            """;
        run.World.Scenes.Load(0);
        var runner = ScriptRunner.Launch(ScriptParser.Parse(script), quitWhenDone: true);
        // Blocks until the script has finished and quit the window, so the result is read after
        // this.
        window.Run(run.World);
        // The language is static, so it is put back to English for the tests that run afterwards.
        LocalisationSystem.language = LocalisationSystem.Language.English;
        // Succeeded can also be null, when there is no outcome. Comparing with true counts that as
        // a failure too.
        return runner.Succeeded == true ? null : runner.FailureMessage + "\n" + string.Join("\n", run.Lines.TakeLast(25));
    }

    /// <summary>Gives the books covers and keys and the drawings pictures and keys, as the content tools would.</summary>
    static void Dress(BookDataSO asset)
    {
        // Must name each book in the asset, because a name that is missing here throws in the loop
        // below.
        var keys = new Dictionary<string, string> { ["Animals"] = "book_animals", ["Outdoors"] = "book_outdoors", ["Festival"] = "book_festival" };
        // One counter runs through covers and drawings, so neighbouring pictures take successive
        // colours and start over at the end of the list. The first book's covers take 0 and 1, and
        // its four drawings take 2 to 5.
        var i = 0;
        foreach (var book in asset.bookDatas)
        {
            book.book_localisation_key = keys[book.book_name!];
            book.book_english_image = Picture(Theme.TileColours[i++ % Theme.TileColours.Length], book.book_name!);
            book.book_gujarati_image = Picture(Theme.TileColours[i++ % Theme.TileColours.Length], book.book_name! + " gu");
            foreach (var drawing in book.dataSOModel!.modelDatas)
            {
                drawing.model_localisation_key = "model_" + drawing.model_name!.ToLowerInvariant();
                drawing.model_image = Picture(Theme.TileColours[i++ % Theme.TileColours.Length], drawing.model_name);
            }
        }
    }

    /// <summary>A round sun-like picture in <paramref name="colour"/> on a cream page, as a sprite.</summary>
    static Sprite Picture(Color colour, string name)
    {
        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre at (48, 48). Pixel (48, 20) is 28 away and takes the
                // colour, (48, 15) is 33 away and falls in the ring, and the corner (0, 0) is
                // about 68 away and stays cream.
                var d = MathF.Sqrt((x - 48f) * (x - 48f) + (y - 48f) * (y - 48f));
                var c = d < 30 ? colour : d < 36 ? Theme.Sunshine : new Color(255, 244, 222, 255);
                // Four bytes per pixel, row by row: x = 1, y = 1 starts at (96 + 1) * 4 = 388.
                var k = (y * size + x) * 4;
                (pixels[k], pixels[k + 1], pixels[k + 2], pixels[k + 3]) = (c.R, c.G, c.B, (byte)255);
            }
        }
        var texture = new Texture(size, size, pixels, name);
        Pixels[texture] = pixels;
        return new Sprite(texture, name: name);
    }
}
