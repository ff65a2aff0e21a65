using System.CommandLine;
using Qentor.Desktop.Output;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor schemas --out DIR</c> (not in the help: a developer's verb): writes the JSON Schemas of
/// the level files and settings assets, regenerated from the loaders' types, for assets/schemas/.
/// </summary>
internal static class SchemasCommand
{
    public const string Name = "schemas";

    public static Command Build()
    {
        var output = new Option<string>("--out") { Description = "Folder to write the schema files in (made if missing).", Required = true };
        var command = new Command(Name, "Write the JSON Schemas of the level files and settings assets.") { output };
        command.Hidden = true;
        command.SetAction(r =>
        {
            string folder = r.GetValue(output)!;
            if (File.Exists(folder))
            {
                throw new CommandFileException($"--out must be a folder, but '{folder}' is a file.");
            }
            var schemas = ContentSchemas.Generate(SettingsAssets.Directory);
            CommandFileException.Guard("--out", folder, () =>
            {
                Directory.CreateDirectory(folder);
                foreach (var (file, schema) in schemas)
                {
                    File.WriteAllText(Path.Combine(folder, file), ContentSchemas.Text(schema));
                }
            });
            Console.WriteLine($"{schemas.Count} schemas written to {Path.GetFullPath(folder)}");
            return 0;
        });
        return command;
    }
}
