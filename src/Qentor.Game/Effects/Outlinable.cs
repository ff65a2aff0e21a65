using Qentor.Engine;

/// <summary>
/// Marks an object to be drawn with a soft coloured outline by an <see cref="Outliner"/>: its
/// colour, group, mask and the renderers whose meshes make the silhouette. Every enabled
/// outlinable, and every one whose own renderer some camera sees, is in one process-wide set.
/// </summary>
public class Outlinable : MonoBehaviour
{
    /// <summary>What is drawn before the silhouette: nothing, or a mask that keeps it to where the object is in view (Front) or hidden (Back).</summary>
    public enum OutlineMask
    {
        None = 0,
        Front = 1,
        Back = 2,
    }

    private static Material? basicOutlineMaterial;
    private static Material? frontMask;
    private static Material? backMask;

    // A set in the order its members joined, so every frame's commands come out in the same order;
    // one per run of the runtime, so a reset forgets the last run's members.
    private static readonly RuntimeLocal<List<Outlinable>> active = new(() => new List<Outlinable>());
    private static int? colorHash;

    [SerializeField] internal int layer;
    [SerializeField] internal OutlineMask mask = OutlineMask.None;
    [SerializeField] internal Color outlineColor = new(0f, 1f, 0f, 1f);
    [SerializeField] internal Material? outlineMaterial;
    private Material? outlineMaterialInstance;
    private Material? maskMaterial;
    [SerializeField] internal float dilateShift = 1f;
    [SerializeField] internal float blurShift = 1f;
    [SerializeField] internal List<Renderer> renderers = new();

    private static List<Outlinable> activeOutlinables => active.Value;

    /// <summary>The outline group: the objects of one group are composited together.</summary>
    public int Layer => layer;

    public OutlineMask Mask
    {
        get => mask;
        set
        {
            mask = value;
            UpdateMaskMaterial();
        }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            UpdateColor();
        }
    }

    /// <summary>This object's own copy of the silhouette material, in its colour.</summary>
    public Material OutlineMaterial
    {
        get
        {
            EnsureSharedMaterials();
            UpdateMaterialIfRequired();
            return outlineMaterialInstance!;
        }
    }

    /// <summary>The mask drawn before the silhouette, or null for none.</summary>
    public Material? MaskMaterial
    {
        get
        {
            EnsureSharedMaterials();
            UpdateMaskMaterial();
            return maskMaterial;
        }
    }

    public float DilateShift => dilateShift;

    public float BlurShift => blurShift;

    /// <summary>Clears <paramref name="outlinables"/> and fills it with the active set.</summary>
    public static void GetAllActiveOutlinables(List<Outlinable> outlinables)
    {
        outlinables.Clear();
        outlinables.AddRange(activeOutlinables);
    }

    /// <summary>Makes the material copy if there is none.</summary>
    public void UpdateMaterialIfRequired()
    {
        if (outlineMaterialInstance is null)
        {
            outlineMaterialInstance = new Material(outlineMaterial ?? basicOutlineMaterial
                ?? throw new InvalidOperationException($"The outline material '{OutlineMaterials.Outline}' is not registered."));
            outlineMaterialInstance.Name += " (Instance)";
            UpdateColor();
        }
    }

    /// <summary>Takes every renderer on the object and below it, inactive ones included, as the silhouette.</summary>
    public void AddAllChildMeshesToRenderingList()
    {
        renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
    }

    public void GetRenderers(List<Renderer> result)
    {
        result.Clear();
        result.AddRange(renderers);
    }

    /// <summary>Material steps 1 (shared materials) and 3 (mask), as the outliner runs them before drawing an object.</summary>
    public void PrepareMaterials()
    {
        EnsureSharedMaterials();
        UpdateMaskMaterial();
    }

    protected override void Awake()
    {
        EnsureSharedMaterials();
        UpdateMaterialIfRequired();
        UpdateMaskMaterial();
    }

    protected override void OnEnable() => Join();

    protected override void OnDisable() => activeOutlinables.Remove(this);

    protected override void OnBecameVisible() => Join();

    protected override void OnBecameInvisible() => activeOutlinables.Remove(this);

    protected override void OnDestroy()
    {
        activeOutlinables.Remove(this);
        if (outlineMaterialInstance is not null)
        {
            Destroy(outlineMaterialInstance);
            outlineMaterialInstance = null;
        }
    }

    private void Join()
    {
        if (!activeOutlinables.Contains(this))
        {
            activeOutlinables.Add(this);
        }
    }

    // Step 1: the shared materials, loaded once; when any was missing the copy, mask and colour are refreshed.
    private void EnsureSharedMaterials()
    {
        if (basicOutlineMaterial is not null && frontMask is not null && backMask is not null
            && !basicOutlineMaterial.IsDestroyed && !frontMask.IsDestroyed && !backMask.IsDestroyed)
        {
            return;
        }
        basicOutlineMaterial = Resources.Load<Material>(OutlineMaterials.Outline);
        frontMask = Resources.Load<Material>(OutlineMaterials.FrontMask);
        backMask = Resources.Load<Material>(OutlineMaterials.BackMask);
        if (outlineMaterialInstance is null && basicOutlineMaterial is not null)
        {
            UpdateMaterialIfRequired();
        }
        UpdateMaskMaterial();
        UpdateColor();
    }

    private void UpdateMaskMaterial() => maskMaterial = mask switch
    {
        OutlineMask.Front => frontMask,
        OutlineMask.Back => backMask,
        _ => null,
    };

    private void UpdateColor()
    {
        if (outlineMaterialInstance is null)
        {
            return;
        }
        colorHash ??= Shader.PropertyToID(Material.ColorProperty);
        outlineMaterialInstance.SetColor(colorHash.Value, outlineColor);
    }
}
