/*
 * Checks how TypeRegistry turns a stored type name into a type. Components and DataAssets each
 * accept only types derived from their own base, by full name or by a short name that is unique;
 * otherwise Find returns null and explains why through its out parameter. The last test follows a
 * registered alias through a real package.
 */
using System.Text;

namespace Tintaria.Engine.Tests.Packages;

public sealed class TypeRegistryTests : WorldTest
{
    [Theory]
    [InlineData("Tintaria.Engine.Tests.Packages.Holder", typeof(Holder))]
    [InlineData("Holder", typeof(Holder))]
    [InlineData("Tintaria.Engine.Tests.Probe", typeof(Probe))]
    public void Components_are_found_by_full_or_unique_short_name(string name, Type expected)
    {
        Assert.Equal(expected, TypeRegistry.Components.Find(name, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void A_short_name_shared_by_two_types_is_refused_with_both_names()
    {
        // The test assembly has a second TextAsset nested in TemplateTests, hence the plus sign in
        // its full name. Only the full name settles which one is meant.
        Assert.Null(TypeRegistry.DataAssets.Find("TextAsset", out var problem));
        Assert.Contains("Tintaria.Engine.TextAsset", problem);
        Assert.Contains("Tintaria.Engine.Tests.TemplateTests+TextAsset", problem);
        Assert.Equal(typeof(TextAsset), TypeRegistry.DataAssets.Find("Tintaria.Engine.TextAsset", out _));
    }

    [Fact]
    public void Only_types_derived_from_the_base_are_found()
    {
        Assert.Null(TypeRegistry.Components.Find("System.IO.FileInfo", out var problem));
        Assert.Contains("no loaded Component type", problem);
        // Palette is a known type, but a DataAsset, so the Component registry refuses even its
        // full name.
        Assert.Null(TypeRegistry.Components.Find(typeof(Palette).FullName!, out _));
    }

    [Fact]
    public void A_registered_alias_names_a_component_in_templates()
    {
        TypeRegistry.Components.Register(typeof(Marker), "Lumo.OldMarker");
        using var folder = new PackageFolder();
        var path = folder.File("alias.pkg");
        // The template is given as raw JSON so that it can carry the alias, which is not the name
        // of Marker itself.
        new PackageBuilder("alias")
            .AddBytes("Old", "Template", Encoding.UTF8.GetBytes("""{ "root": { "name": "Old", "components": [ { "type": "Lumo.OldMarker", "fields": { "Label": "renamed" } } ] } }"""))
            .Write(path);

        var copy = ContentPackage.Load(path).Instantiate("Old");

        Assert.Equal("renamed", copy.GetComponent<Marker>()!.Label);
    }
}
