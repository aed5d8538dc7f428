using Lumo.Catalogue;
using Lumo.Scenes;

namespace Tintaria.Tools.Library.Validate;

/// <summary>
/// The colouring scene's pages, when the library has them: every page of the "colouring" dataset needs beside it a
/// model package holding a template named exactly after the page's trackable name, of the shape the scene expects
/// (a first child with the background picture, colour-bearing renderers).
/// </summary>
public static class ColouringCheck
{
    const string Rule = "colouring";

    public static void Check(string datasets, List<ValidationProblem> problems)
    {
        var folder = Path.Combine(datasets, ColouringBook.DatasetName);
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var page in DatasetCheck.Trackables(datasets, ColouringBook.DatasetName, problems) ?? [])
        {
            var record = $"{ColouringBook.DatasetName}, page {page}";
            var package = Path.Combine(folder, ColouringBook.ModelPackage(page));
            if (!File.Exists(package))
            {
                problems.Add(new(Rule, record, $"the page has no model package ({package})"));
                continue;
            }
            var shape = new List<ValidationProblem>();
            TemplateShape.Check(package, new ModelData { model_name = page }, record, shape);
            problems.AddRange(shape.Select(p => p with { Rule = Rule }));
        }
    }
}
