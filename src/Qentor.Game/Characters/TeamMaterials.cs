using Qentor.Data;

namespace Qentor.Game.Characters;

/// <summary>
/// The team tint shared by characters and their display figures. The colour is written into the
/// team's shared material, so every renderer of that team changes at once.
/// </summary>
public static class TeamMaterials
{
    /// <summary>
    /// Gives each mesh renderer its team's body material, or armour material when its object
    /// carries <see cref="ArmorMaterial"/>, tinted with the creative preset's colour for the team
    /// (Blue's for Blue, Red's for any other team). Missing renderers, objects marked
    /// <see cref="DoNotChangeMaterial"/> and teams without a material are left as they are.
    /// </summary>
    public static void Apply(IReadOnlyList<Renderer> renderers, TeamType team)
    {
        var settings = GameSettings.Instance;
        var preset = UAPreset.Instance;
        bool blue = team == TeamType.Blue;
        foreach (var renderer in renderers)
        {
            if (renderer == null || renderer is not MeshRenderer || renderer.GetComponent<DoNotChangeMaterial>() != null)
            {
                continue;
            }
            bool armor = renderer.GetComponent<ArmorMaterial>() != null;
            var material = armor ? settings.GetTeamArmorMaterial(team) : settings.GetTeamMaterial(team);
            if (material is null)
            {
                continue;
            }
            material.Color = armor
                ? (blue ? preset.BlueTeamArmorColor : preset.RedTeamArmorColor)
                : (blue ? preset.BlueTeamColor : preset.RedTeamColor);
            renderer.SharedMaterial = material;
        }
    }
}
