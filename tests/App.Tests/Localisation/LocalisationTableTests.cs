/*
 * Pins down how CSVLoader cuts up the language table and how LocalisationSystem looks words up in
 * it. Most tests hand a small table straight to a loader through Column; the lookup test goes
 * through the resource override and the static language instead, which are reset around each test.
 * The last two compare the loader with a regular expression that states the quote rule, over the
 * built-in table and over random rows.
 */
using System.Text.RegularExpressions;
using Lumo.Localisation;
using Tintaria.Engine;

namespace Lumo.Tests.Localisation;

public sealed class LocalisationTableTests : IDisposable
{
    const string Header = "\"key\",\"en\",\"gj\"";

    public LocalisationTableTests()
    {
        Log.ToConsole = false;
        LocalisationSystem.isInit = false;
        LocalisationSystem.language = LocalisationSystem.Language.English;
    }

    public void Dispose()
    {
        TextResources.Override(CSVLoader.ResourceName, null);
        LocalisationSystem.isInit = false;
        LocalisationSystem.language = LocalisationSystem.Language.English;
    }

    /// <summary>
    /// Each call makes a new loader and sets its text directly, so neither the text resource nor
    /// LocalisationSystem's loaded table plays a part.
    /// </summary>
    static Dictionary<string, string> Column(string table, string code) =>
        new CSVLoader { csvFile = table }.GetLanguageValues(code);

    /// <summary>
    /// Cleaning strips spaces, tabs and quotes from the front of a cell but only quotes from its
    /// end. In the "tail" row the space after the closing quote therefore protects it, leaving
    /// ends" and a space. In the "doubled" row all three closing quotes go, while the inner pair
    /// stays doubled.
    /// </summary>
    [Theory]
    [InlineData("greeting,\"Hello, friend\",\"નમસ્તે, મિત્ર\"", "greeting", "Hello, friend", "નમસ્તે, મિત્ર")]
    [InlineData("hi,  \"Hi\",x", "hi", "Hi", "x")]
    [InlineData("tail,\"ends\" ,x", "tail", "ends\" ", "x")]
    [InlineData("\"quoted key\",a,b", "quoted key", "a", "b")]
    [InlineData("doubled,\"say \"\"yes\"\"\",b", "doubled", "say \"\"yes", "b")]
    public void Rows_are_cut_at_commas_outside_quotes_and_cells_cleaned(string row, string key, string english, string gujarati)
    {
        var table = Header + "\n" + row;
        Assert.Equal(english, Column(table, "en")[key]);
        Assert.Equal(gujarati, Column(table, "gj")[key]);
    }

    [Fact]
    public void The_header_picks_columns_by_containment_and_the_first_row_wins()
    {
        // "gj-IN" contains "gj" and "text en" contains "en", so the columns are found although
        // their names and order differ from the usual header. The key k comes twice and keeps
        // "first".
        var table = "\"id\",\"gj-IN\",\"text en\"\nk,ગુ,first\nk,x,second\n";
        Assert.Equal("first", Column(table, "en")["k"]);
        Assert.Equal("ગુ", Column(table, "gj")["k"]);
        Assert.Single(Column(table, "en"));
    }

    [Fact]
    public void Carriage_returns_stay_in_the_last_cell()
    {
        // Rows are split at the line feed alone. The carriage return stays behind the closing
        // quote of the last cell and keeps it from being trimmed; the middle cell is not affected.
        // The header's last cell ends in one too, and still matches because it only has to contain
        // the code.
        var table = Header + "\r\nk,\"one\",\"two\"\r\n";
        Assert.Equal("one", Column(table, "en")["k"]);
        Assert.Equal("two\"\r", Column(table, "gj")["k"]);
    }

    [Fact]
    public void A_row_with_too_few_cells_and_a_missing_column_add_nothing()
    {
        var table = Header + "\nshort\nk,a,b";
        Assert.False(Column(table, "gj").ContainsKey("short"));
        Assert.Empty(Column("\"key\",\"en\"\nk,a", "gj"));
    }

    [Fact]
    public void Lookups_follow_the_current_language_and_load_the_resource_once()
    {
        TextResources.Override(CSVLoader.ResourceName, Header + "\nplay,Play,રમો\n");
        Assert.Equal("Play", LocalisationSystem.GetLanguageValue("play"));
        // Replacing the resource after the first lookup has no effect: Gujarati still gives the
        // first table's word and not "x", because the table is kept while isInit stays set.
        TextResources.Override(CSVLoader.ResourceName, Header + "\nplay,Changed,x\n");
        LocalisationSystem.language = LocalisationSystem.Language.Gujarati;
        Assert.Equal("રમો", LocalisationSystem.GetLanguageValue("play"));
        Assert.Equal("", LocalisationSystem.GetLanguageValue("missing"));
        LocalisationSystem.language = (LocalisationSystem.Language)7;
        Assert.Equal("", LocalisationSystem.GetLanguageValue("play"));
        // Converted while the language is 7, yet it reads "Play" once English is set, so the word
        // is looked up when value is read and not when the text is converted.
        LocalisedString text = "play";
        LocalisationSystem.language = LocalisationSystem.Language.English;
        Assert.Equal("Play", text.value);
    }

    [Fact]
    public void The_built_in_table_has_both_languages()
    {
        TextResources.Register(typeof(CSVLoader).Assembly);
        var loader = new CSVLoader();
        loader.LoadCSV();
        var english = loader.GetLanguageValues("en");
        var gujarati = loader.GetLanguageValues("gj");
        Assert.NotEmpty(english);
        // Sorted first, so that only the set of keys counts and not the order in which the
        // dictionaries give them.
        Assert.Equal(english.Keys.Order(), gujarati.Keys.Order());
        // Each value needs at least one character of Unicode's Gujarati block, which catches
        // English words left in that column.
        Assert.All(gujarati.Values, v => Assert.Matches("[\u0A80-\u0AFF]", v));
    }

    /// <summary>The table's rule as written for it: a comma splits only when an even number of quotes follows it on the line.</summary>
    static readonly Regex Rule = new(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))");

    static IEnumerable<string> RandomRows(int seed, int count)
    {
        var random = new Random(seed);
        // Commas and quotes stand in twice, so each makes up about a fifth of the characters and
        // rows with open, closed and nested quotes come up often. The fixed seed repeats the same
        // rows on every run.
        const string Alphabet = "ab ,,\"\"\r\tગ";
        for (var i = 0; i < count; i++)
        {
            var length = random.Next(0, 40);
            yield return string.Concat(Enumerable.Range(0, length).Select(_ => Alphabet[random.Next(Alphabet.Length)]));
        }
    }

    [Fact]
    public void The_one_pass_splitter_cuts_rows_exactly_as_the_tables_rule()
    {
        TextResources.Register(typeof(CSVLoader).Assembly);
        var table = TextResources.Load(CSVLoader.ResourceName)!;
        // The added rows are the edge cases: an empty row is one empty cell, a lone comma gives
        // two, and a comma between quotes stays whole because a single quote follows it.
        var rows = table.Split('\n').Concat(RandomRows(seed: 12, count: 5000)).Append("").Append(",").Append("\",\"");
        foreach (var row in rows)
        {
            Assert.Equal(Rule.Split(row), CSVLoader.SplitRow(row));
        }
    }

    [Fact]
    public void The_built_in_table_reads_as_the_tables_rule_reads_it()
    {
        TextResources.Register(typeof(CSVLoader).Assembly);
        var table = TextResources.Load(CSVLoader.ResourceName)!;
        // The column numbers are fixed here, so the built-in table must keep English second and
        // Gujarati third.
        foreach (var (code, column) in new[] { ("en", 1), ("gj", 2) })
        {
            var expected = new Dictionary<string, string>();
            foreach (var row in table.Split('\n').Skip(1))
            {
                var cells = Rule.Split(row);
                if (column < cells.Length)
                {
                    // Repeats the loader's cleaning by hand. TryAdd keeps the first row of a
                    // repeated key, and rows too short for the column are passed over.
                    expected.TryAdd(cells[0].TrimStart(' ', '\t', '"').TrimEnd('"'), cells[column].TrimStart(' ', '\t', '"').TrimEnd('"'));
                }
            }
            Assert.Equal(expected, Column(table, code));
        }
    }
}
