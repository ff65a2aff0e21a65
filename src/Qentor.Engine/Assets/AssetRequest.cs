namespace Qentor.Engine;

/// <summary>An asset load that finishes later; a routine may yield on it.</summary>
public sealed class AssetRequest<T> : CustomYieldInstruction where T : class
{
    public bool IsDone { get; private set; }

    /// <summary>The loaded asset, once <see cref="IsDone"/>.</summary>
    public T? Asset { get; private set; }

    public event Action<AssetRequest<T>>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Complete(T asset)
    {
        Asset = asset;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
