/*
 * Opens a drawing's model package and checks that its template has the parts the scenes look for.
 * The first Check deals with the package and the template's name, then passes the root object to
 * the second, which looks at the first child, the coloured meshes and, through CheckHandlers,
 * sounds and animation events. Findings go into the caller's list, and the package is unloaded
 * with its objects at the end, so nothing from the template may be kept.
 */
using System.Reflection;
using Lumo.Capture;
using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Tintaria.Tools.Library.Validate;

/// <summary>
/// The shape the scan scenes expect of a drawing's model template: named exactly model_name; a first child with an
/// image element (and a video player when the drawing has a video); colour-bearing renderers (those with
/// RC_Get_Texture) drawing a mesh whose texture coordinates all lie inside 0..1; sound handlers with their sounds
/// set, and animation events that some component of the animated object answers.
/// </summary>
public static class TemplateShape
{
    /// <summary>
    /// The package is opened under the lower-cased name but the template is sought under the exact
    /// one: for "Kite", package "kite" and template "Kite".
    /// </summary>
    public static void Check(string packagePath, ModelData drawing, string record, List<ValidationProblem> problems)
    {
        var name = drawing.model_name ?? "";
        ContentPackage? package = null;
        try
        {
            package = ContentPackage.Load(packagePath, name.ToLowerInvariant(), 0);
            // Contains is tested first so that First is not asked for a name the package lacks; an
            // asset of that name but another kind is refused too.
            if (!package.Contains(name) || package.Assets.First(a => a.Name == name).Kind != "Template")
            {
                problems.Add(new("rule 2 (template)", record, $"the package holds no template named exactly \"{name}\""));
                return;
            }
            // Any address that is not null, even an empty one, makes a video player compulsory.
            Check(package.LoadAsset<Template>(name).Root, drawing.model_video_url is not null, record, problems);
        }
        catch (PackageException e)
        {
            problems.Add(new("rule 2 (template)", record, e.Message));
        }
        finally
        {
            package?.Unload(destroyObjects: true);
        }
    }

    /// <summary>
    /// Only a template without children stops the check early, because the next tests need that
    /// first child. Other faults are added and the check goes on.
    /// </summary>
    public static void Check(SceneObject root, bool hasVideo, string record, List<ValidationProblem> problems)
    {
        const string Rule = "template shape";
        if (root.Transform.ChildCount == 0)
        {
            problems.Add(new(Rule, record, "the template has no child"));
            return;
        }
        var first = root.Transform.GetChild(0).SceneObject;
        if (first.GetComponent<Image>() is null)
        {
            problems.Add(new(Rule, record, $"its first child \"{first.Name}\" carries no image element"));
        }
        if (hasVideo && first.GetComponent<VideoPlayer>() is null)
        {
            problems.Add(new(Rule, record, $"the drawing has a video but the first child \"{first.Name}\" carries no video player"));
        }
        // Inactive objects are included, so parts that start hidden are checked as well.
        var coloured = root.GetComponentsInChildren<RC_Get_Texture>(includeInactive: true);
        if (coloured.Count == 0)
        {
            problems.Add(new(Rule, record, "no renderer carries RC_Get_Texture, so the child's colours reach nothing"));
        }
        foreach (var capture in coloured)
        {
            // A static mesh comes from the MeshFilter; only if that gives none is the skinned
            // renderer's mesh tried.
            var mesh = capture.GetComponent<MeshFilter>()?.SharedMesh ?? capture.GetComponent<SkinnedMeshRenderer>()?.SharedMesh;
            var part = capture.SceneObject.Name;
            if (capture.GetComponent<Renderer>() is null || mesh is null || mesh.VertexCount == 0)
            {
                problems.Add(new(Rule, record, $"the colour-bearing part {part} has no renderer with a mesh"));
                continue;
            }
            var uv = mesh.UV;
            var outside = 0;
            foreach (var t in uv)
            {
                // Both ends are allowed: (0, 1) counts as inside and (1.01, 0.5) as outside. NaN
                // fails the comparisons and so counts as outside.
                outside += t.X is >= 0 and <= 1 && t.Y is >= 0 and <= 1 ? 0 : 1;
            }
            if (outside > 0)
            {
                problems.Add(new(Rule, record, $"the colour-bearing part {part} has {outside} texture coordinates outside 0..1"));
            }
            else if (uv.ToArray().Distinct().Count() < 3)
            {
                // Fewer than three different points cannot span any area of the drawing. A mesh
                // with no coordinates at all also arrives here, since it has none outside the
                // range.
                problems.Add(new(Rule, record, $"the colour-bearing part {part} has no texture coordinates over the drawing"));
            }
        }
        CheckHandlers(root, record, problems);
    }

    /// <summary>
    /// Uses reflection, so a new component in the Lumo.Scenes namespace is checked without being
    /// listed here.
    /// </summary>
    static void CheckHandlers(SceneObject root, string record, List<ValidationProblem> problems)
    {
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true).Where(c => c.GetType().Namespace == "Lumo.Scenes"))
        {
            foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(AudioSource)))
            {
                // The pattern fails both for an empty field and for a source whose clip is null,
                // so the two share a message.
                if (field.GetValue(component) is not AudioSource { Clip: not null })
                {
                    problems.Add(new("sounds", record, $"{component.GetType().Name}.{field.Name} has no audio source with a clip"));
                }
            }
        }
        foreach (var animator in root.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            var owner = animator.SceneObject;
            foreach (var e in animator.clips.Where(c => c is not null).SelectMany(c => c.Events))
            {
                // Only components on the animator's own object can answer, not those on parents or
                // children. The method must be public, non-static and without parameters; one of
                // the same name that takes an argument does not count.
                var answered = owner.Components.Any(c => c.GetType().GetMethod(e.Operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null);
                if (!answered)
                {
                    problems.Add(new("sounds", record, $"the animation event {e.Operation} on {owner.Name} has no component to answer it"));
                }
            }
        }
    }
}
