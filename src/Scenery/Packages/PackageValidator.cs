using System.Text.Json.Nodes;

namespace Scenery.Packages;

/// <summary>
/// Checks a package the way the app would use it: opens it, loads every template, texture, font and data
/// asset, and reports every problem with the entry it was found in. Nothing is kept afterwards.
/// </summary>
public static class PackageValidator
{
    /// <summary>The problems found; empty when the package is valid.</summary>
    public static IReadOnlyList<PackageProblem> Validate(string path, PackageTypeRegistry? registry = null, PackageLimits? limits = null)
    {
        AssetPackage package;
        try
        {
            package = AssetPackage.Open(path, registry, limits);
        }
        catch (PackageException e)
        {
            return e.Problems;
        }

        var problems = new List<PackageProblem>();
        registry ??= PackageTypeRegistry.CreateDefault();
        try
        {
            foreach (var asset in package.Assets)
            {
                try
                {
                    switch (asset.Kind)
                    {
                        case PackageAssetKind.Template:
                            package.LoadTemplate(asset.Name);
                            break;
                        case PackageAssetKind.Texture:
                            package.LoadTexture(asset.Name);
                            break;
                        case PackageAssetKind.Font:
                            package.LoadFont(asset.Name);
                            break;
                        case PackageAssetKind.Data when registry.FindData(asset.DataType!) != null:
                            package.LoadData(asset.Name);
                            break;
                        case PackageAssetKind.Data:
                            // A type only the app knows: templates load it through their members; here it must at least be data.
                            if (package.ReadDataEntry(asset.Name) is not JsonObject { } data || data["value"] is not JsonObject)
                            {
                                problems.Add(new PackageProblem(asset.Entry, "the data entry should be an object with a \"value\" object"));
                            }

                            break;
                    }
                }
                catch (PackageException e)
                {
                    problems.AddRange(e.Problems.Select(p => p.Entry.Length > 0 ? p : p with { Entry = asset.Entry }));
                }
            }

            problems.AddRange(package.Warnings.Distinct());
        }
        finally
        {
            package.Unload(keepLoadedObjects: false);
        }

        return problems;
    }
}
