using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using ColorSchemeEditor;
using DevMenu;
using Qentor.Engine;
using Qentor.Game.Characters.Ai;

namespace Qentor.Game.Content;

/// <summary>
/// The reading metadata of the game's settings assets, generated at build time (a trimmed build has
/// no reflection-based JSON) and handed to the engine's loader, which knows none of these types.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AiSettings))]
[JsonSerializable(typeof(AutoAimSettings))]
[JsonSerializable(typeof(BulletPreset))]
[JsonSerializable(typeof(Qentor.CameraPreset))]
// The developer menu's stored camera placement shares the weapon camera's class name.
[JsonSerializable(typeof(DevMenu.CameraPreset), TypeInfoPropertyName = "StoredCameraPlacement")]
[JsonSerializable(typeof(ColorSchemeStorage))]
[JsonSerializable(typeof(CrosshairPreset))]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(HealthParticlesParams))]
[JsonSerializable(typeof(KzAppsflyerSettings))]
[JsonSerializable(typeof(Levels))]
[JsonSerializable(typeof(MaterialSchemeAdapter))]
[JsonSerializable(typeof(SchemeAdapter))]
[JsonSerializable(typeof(StaticCameraPresetsStorage))]
[JsonSerializable(typeof(UAPreset))]
[JsonSerializable(typeof(WeaponPreset))]
internal sealed partial class SettingsJson : JsonSerializerContext
{
    /// <summary>Every settings asset type of the game, by the class name its files are stored under.</summary>
    public static readonly IReadOnlyDictionary<string, Type> Types = new[]
    {
        typeof(AiSettings), typeof(AutoAimSettings), typeof(BulletPreset), typeof(Qentor.CameraPreset), typeof(ColorSchemeStorage),
        typeof(CrosshairPreset), typeof(GameSettings), typeof(HealthParticlesParams), typeof(KzAppsflyerSettings), typeof(Levels),
        typeof(MaterialSchemeAdapter), typeof(SchemeAdapter), typeof(StaticCameraPresetsStorage), typeof(UAPreset), typeof(WeaponPreset),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    // Runs before any of this assembly's code; the loader runs it too before it reads one of these
    // types, so no verb or test has to remember to register them.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => SettingsAssets.AddTypes(Default);
#pragma warning restore CA2255
}
