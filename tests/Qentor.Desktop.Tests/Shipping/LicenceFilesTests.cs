/*
 * Compares the packages listed in the build's qentor.deps.json with the notices file beside it, so
 * adding or updating a package without its notice fails.
 */
using System.Text.Json;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>Every build carries our licence and the notices of each package it is made of, at the version it ships.</summary>
public sealed class LicenceFilesTests
{
    [Fact]
    public void Notices_NameEveryPackageOfTheBuild_AtItsVersion()
    {
        string folder = AppContext.BaseDirectory;
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(folder, "LICENSE")));
        string notices = File.ReadAllText(Path.Combine(folder, "THIRD-PARTY-NOTICES.txt"));
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "qentor.deps.json")));
        // Library keys read "name/version"; the slash becomes a space to match the notices.
        var packages = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(p => p.Value.GetProperty("type").GetString() == "package")
            .Select(p => p.Name.Replace('/', ' '))
            .ToList();
        // Guards against an empty list, which would pass the next check.
        Assert.Contains("Raylib-cs 7.0.2", packages);
        // The colon closes the version, so 7.0.2 is not found in 7.0.20.
        var missing = packages.Where(p => !notices.Contains("- " + p + ":", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "Not in THIRD-PARTY-NOTICES.txt (run tools/third-party-notices.py): " + string.Join(", ", missing));
        Assert.Contains("- .NET runtime ", notices);
        Assert.Contains("- DejaVu Sans ", notices);
    }
}
