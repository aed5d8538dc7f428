/*
 * Checks the records of a loaded catalogue against each other and against the files in the content
 * folder. Check adds to the caller's problem list and carries on, so one run reports faults from
 * many records. It walks books and then drawings, passes each package it finds to TemplateShape,
 * and collects package hashes by name. Only after the last book can those hashes be compared
 * across books for rule 5.
 */
using System.Security.Cryptography;
using Lumo.Catalogue;
using Tintaria.Content;
using Tintaria.Tools.Library.Build;
using Tintaria.Tools.Library.Packaging;

namespace Tintaria.Tools.Library.Validate;

/// <summary>
/// What a catalogue must satisfy for the app: unique ids (rule 1), a template named exactly model_name in each
/// drawing's package (rule 2, checked with the template's shape), the package's cache name equal to the lower-cased
/// model_name (rule 3), a video address whose eighth "/"-piece is model_name + "_Video.mp4" and a whole MP4 there
/// (rule 4), and one package
/// for a drawing that occurs in several books, since the app shares or caches it by name (rule 5).
/// </summary>
public static class CatalogueRules
{
    /// <summary>
    /// Compared ordinally with lower-cased names, so entries must be lower case. In Check the set
    /// only chooses the reason given in a rule 5 message, not whether the rule applies.
    /// </summary>
    public static readonly IReadOnlySet<string> SharedNames = new HashSet<string>(["aeroplane", "bus", "fish", "kite"], StringComparer.Ordinal);

    public static void Check(BookDataSO catalogue, string content, List<ValidationProblem> problems)
    {
        foreach (var duplicate in catalogue.bookDatas.GroupBy(b => b.book_id).Where(g => g.Count() > 1))
        {
            problems.Add(new("rule 1 (unique ids)", $"book id {duplicate.Key}", $"used by {string.Join(", ", duplicate.Select(b => b.book_name))}"));
        }
        // Keyed by lower-cased drawing name, the same form the cache name takes, so "Kite" and
        // "kite" fall into one list.
        var packagesByName = new Dictionary<string, List<(string Book, string? Hash)>>(StringComparer.Ordinal);
        foreach (var book in catalogue.bookDatas)
        {
            // A book without a ModelDataSO is reported once and then treated as having no
            // drawings.
            var drawings = book.dataSOModel?.modelDatas ?? [];
            if (book.dataSOModel is null)
            {
                problems.Add(new("catalogue", $"book {book.book_name}", "has no ModelDataSO"));
            }
            // Drawing ids are compared within one book only; two books may use the same id.
            foreach (var duplicate in drawings.GroupBy(m => m.model_id).Where(g => g.Count() > 1))
            {
                problems.Add(new("rule 1 (unique ids)", $"book {book.book_name}, drawing id {duplicate.Key}", $"used by {string.Join(", ", duplicate.Select(m => m.model_name))}"));
            }
            foreach (var drawing in drawings)
            {
                var record = $"book {book.book_name}, drawing {drawing.model_name}";
                var name = drawing.model_name ?? "";
                // The text after the last slash. A missing address gives null, which never equals
                // the name, so it is reported even when the name is empty.
                var lastPiece = drawing.model_asset_url?.Split('/')[^1];
                if (lastPiece != name.ToLowerInvariant())
                {
                    problems.Add(new("rule 3 (cache name)", record,
                        $"the package address {drawing.model_asset_url ?? "(none)"} ends in \"{lastPiece}\", not the lower-cased drawing name \"{name.ToLowerInvariant()}\""));
                }
                // The three video tests form a chain, address, then presence, then whole file, so
                // a drawing gets at most one rule 4 problem. An address that ContentFile maps to
                // null is not looked up on disk.
                if (!LibraryAddresses.IsValidVideoUrl(drawing.model_video_url, name))
                {
                    // The scheme and the empty piece between its two slashes count as well, so in
                    // a full address the host is pieces[2] and pieces[7] is the fifth part of the
                    // path.
                    var pieces = drawing.model_video_url?.Split('/') ?? [];
                    problems.Add(new("rule 4 (video address)", record,
                        $"the video address {drawing.model_video_url ?? "(none)"} has {pieces.Length} \"/\"-pieces and its eighth is " +
                        $"\"{(pieces.Length >= 8 ? pieces[7] : "missing")}\", not \"{LibraryLayout.VideoFileName(name)}\""));
                }
                else if (ContentFile(content, drawing.model_video_url) is { } video && !File.Exists(video))
                {
                    problems.Add(new("rule 4 (video address)", record, $"the video {drawing.model_video_url} is not in the library"));
                }
                else if (ContentFile(content, drawing.model_video_url) is { } served && Mp4File.Problem(served) is { } damage)
                {
                    problems.Add(new("rule 4 (video address)", record, $"the video {drawing.model_video_url} would be refused by the app: {damage}"));
                }
                var package = ContentFile(content, drawing.model_asset_url);
                if (package is null || !File.Exists(package))
                {
                    problems.Add(new("rule 2 (template)", record, $"the package {drawing.model_asset_url ?? "(none)"} is not in the library"));
                    // Without a file there is nothing to open or hash, so this drawing takes no
                    // part in the rule 5 comparison.
                    continue;
                }
                TemplateShape.Check(package, drawing, record, problems);
                // Hashing the bytes lets books keep copies at different addresses, as long as the
                // contents are identical.
                var hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(package)));
                if (!packagesByName.TryGetValue(name.ToLowerInvariant(), out var list))
                {
                    packagesByName[name.ToLowerInvariant()] = list = [];
                }
                list.Add((book.book_name ?? "", hash));
            }
        }
        // Three books with hashes A, A and B give one problem that names all three; A, A and A
        // give none.
        foreach (var (name, packages) in packagesByName.Where(p => p.Value.Select(x => x.Hash).Distinct().Count() > 1))
        {
            var why = SharedNames.Contains(name) ? "the app shares one loaded package between them" : "the app caches one package under that name for all of them";
            problems.Add(new("rule 5 (shared drawings)", $"drawing {name}", $"books {string.Join(", ", packages.Select(p => p.Book))} carry different packages, but {why}"));
        }
    }

    /// <summary>The file an address points at inside the content folder; null for an address off the content origin.</summary>
    public static string? ContentFile(string content, string? address) =>
        ContentAddresses.PathOf(address) is { } path && path.Split('/').All(p => p is not ("" or "." or ".."))
            ? Path.Combine(content, path.Replace('/', Path.DirectorySeparatorChar))
            : null;
}
