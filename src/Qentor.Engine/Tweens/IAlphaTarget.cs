namespace Qentor.Engine;

/// <summary>Anything with an opacity that a fade can drive (a canvas group, an image, a text).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity from 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
