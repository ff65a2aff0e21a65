namespace Qentor.Engine;

/// <summary>
/// A settings asset: designer data stored as a JSON file and loaded with <see cref="SettingsAssets"/>.
/// Serialised fields are the public fields and the fields marked <see cref="SerializeFieldAttribute"/>.
/// </summary>
public abstract class ScriptableObject : EngineObject
{
    /// <summary>Reports problems with loaded values; each text names the field. Empty means valid.</summary>
    protected internal virtual IEnumerable<string> Validate() => Array.Empty<string>();

    /// <summary>
    /// Values that load but are probably not meant, each with the field's JSON path ("$.gameTimer");
    /// asked only of an asset whose <see cref="Validate"/> found nothing.
    /// </summary>
    protected internal virtual IEnumerable<(string Path, string Text)> Warnings() => Array.Empty<(string, string)>();

    /// <summary>Called after the asset is loaded and validated.</summary>
    protected internal virtual void OnLoaded() { }

    /// <summary>Called when the asset is destroyed.</summary>
    protected internal virtual void OnAssetDestroyed() { }

    internal override void DestroyNow()
    {
        if (!IsDestroyed)
        {
            OnAssetDestroyed();
            MarkDestroyed();
        }
    }
}

/// <summary>Marks a non-public field as part of a settings asset's stored data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of a settings asset's stored data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute
{
}
