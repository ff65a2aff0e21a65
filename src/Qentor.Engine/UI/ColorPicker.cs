namespace Qentor.Engine;

/// <summary>
/// A hue, saturation and value picker: a saturation-value square (saturation left to right, value bottom to
/// top) beside a hue bar (hue bottom to top), both picked by pressing or dragging. It builds its own child
/// images when it wakes, filling its object's rectangle. Every pick raises <see cref="OnValueChanged"/> with
/// the colour and the current <see cref="Alpha"/>; setting <see cref="CurrentColor"/> or <see cref="Alpha"/>
/// from code does not (call <see cref="SendChangedEvent"/> for that).
/// </summary>
public sealed class ColorPicker : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    private const int SquareTexels = 64;
    private const int HueTexels = 128;

    private float hue;
    private float saturation = 1f;
    private float value = 1f;
    private float alpha = 1f;
    private bool pickingHue;
    private float shownHue = -1f;
    private Texture2D? squareTexture;
    private RectTransform? square;
    private RectTransform? squareMarker;
    private RectTransform? hueMarker;

    public UiEvent<Color> OnValueChanged { get; } = new();

    /// <summary>Width of the hue bar in canvas units.</summary>
    public float HueBarWidth { get; set; } = 30f;

    /// <summary>Space between the square and the hue bar in canvas units.</summary>
    public float Gap { get; set; } = 8f;

    /// <summary>Hue in [0, 1).</summary>
    public float H => hue;

    public float S => saturation;

    public float V => value;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    /// <summary>The picked colour with <see cref="Alpha"/>. Setting it takes hue, saturation, value and alpha from the colour.</summary>
    public Color CurrentColor
    {
        get
        {
            var c = FromHsv(hue, saturation, value);
            return c with { A = alpha };
        }
        set
        {
            ToHsv(value, out float h, out float s, out float v);
            // A grey has no hue of its own: keep the one shown.
            if (s > 0f && v > 0f)
            {
                hue = h;
            }
            saturation = s;
            this.value = v;
            alpha = Mathf.Clamp01(value.A);
            Refresh();
        }
    }

    public void SendChangedEvent() => OnValueChanged.Invoke(CurrentColor);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        pickingHue = local.X >= rt.Rect.XMax - HueBarWidth - Gap * 0.5f;
        Pick(eventData);
    }

    public void OnDrag(PointerEventData eventData) => Pick(eventData);

    private void Pick(PointerEventData eventData)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        var r = rt.Rect;
        float squareWidth = MathF.Max(1f, r.Width - HueBarWidth - Gap);
        float y = r.Height > 0f ? Mathf.Clamp01((local.Y - r.Y) / r.Height) : 0f;
        if (pickingHue)
        {
            hue = MathF.Min(y, 0.9999f);
        }
        else
        {
            saturation = Mathf.Clamp01((local.X - r.X) / squareWidth);
            value = y;
        }
        Refresh();
        SendChangedEvent();
    }

    protected internal override void Awake()
    {
        squareTexture = new Texture2D(SquareTexels, SquareTexels) { Name = "ColorPickerSquare", WrapMode = TextureWrapMode.Clamp };
        var hueTexture = new Texture2D(1, HueTexels) { Name = "ColorPickerHue", WrapMode = TextureWrapMode.Clamp };
        var huePixels = new Color32[HueTexels];
        for (int i = 0; i < HueTexels; i++)
        {
            huePixels[i] = FromHsv((i + 0.5f) / HueTexels, 1f, 1f).ToColor32();
        }
        hueTexture.SetPixels32(huePixels);
        hueTexture.Apply();

        // A transparent backing takes presses in the gap too, so the picker's own handlers always receive them.
        if (GameObject.GetComponent<Image>() is null)
        {
            GameObject.AddComponent<Image>().Color = Color.Clear;
        }
        square = Child("Saturation Value", Vector2.Zero, Vector2.One, new Vector2(0.5f));
        square.OffsetMax = new Vector2(-(HueBarWidth + Gap), 0f);
        square.GameObject.AddComponent<Image>().Sprite = Sprite.Create(squareTexture);
        var bar = Child("Hue", new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f));
        bar.SizeDelta = new Vector2(HueBarWidth, 0f);
        bar.GameObject.AddComponent<Image>().Sprite = Sprite.Create(hueTexture);
        squareMarker = Marker(square, SpriteFactory.Ring(16, 3f, "ColorPickerRing"), new Vector2(16f, 16f));
        hueMarker = Marker(bar, null, new Vector2(0f, 4f));
        hueMarker.AnchorMin = new Vector2(0f, 0f);
        hueMarker.AnchorMax = new Vector2(1f, 0f);
        hueMarker.SizeDelta = new Vector2(6f, 4f);
        Refresh();
    }

    private RectTransform Child(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    private static RectTransform Marker(RectTransform parent, Sprite? sprite, Vector2 size)
    {
        var go = new GameObject("Marker");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return rt;
    }

    private void Refresh()
    {
        if (squareTexture is null)
        {
            return;
        }
        if (shownHue != hue)
        {
            shownHue = hue;
            var pixels = new Color32[SquareTexels * SquareTexels];
            for (int y = 0; y < SquareTexels; y++)
            {
                for (int x = 0; x < SquareTexels; x++)
                {
                    pixels[y * SquareTexels + x] = FromHsv(hue, x / (SquareTexels - 1f), y / (SquareTexels - 1f)).ToColor32();
                }
            }
            squareTexture.SetPixels32(pixels);
            squareTexture.Apply();
        }
        if (squareMarker is not null)
        {
            squareMarker.AnchorMin = squareMarker.AnchorMax = new Vector2(saturation, value);
        }
        if (hueMarker is not null)
        {
            hueMarker.AnchorMin = new Vector2(0f, hue);
            hueMarker.AnchorMax = new Vector2(1f, hue);
        }
    }

    /// <summary>A colour from hue, saturation and value, each in [0, 1]; alpha 1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>Hue, saturation and value (each in [0, 1]) of a colour's red, green and blue.</summary>
    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        v = max;
        s = max > 0f ? d / max : 0f;
        if (d <= 0f)
        {
            h = 0f;
            return;
        }
        float hh = max == c.R ? (c.G - c.B) / d : max == c.G ? 2f + (c.B - c.R) / d : 4f + (c.R - c.G) / d;
        h = (hh / 6f % 1f + 1f) % 1f;
    }
}
