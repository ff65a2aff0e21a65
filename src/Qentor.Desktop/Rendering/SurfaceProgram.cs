/*
 * Builds and caches shader variants for drawing surfaces, and keeps their per-camera uniforms in
 * step. A caller stores the camera's values with SetFrame, then calls Get for each combination of
 * switches. Get compiles a missing variant, compares its stamp with the program's, and uploads the
 * stored values only when they differ. Uniforms that vary by draw are left to the caller, through
 * the locations that Variant exposes.
 */
using System.Numerics;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The surface program in all its variants (mode, surface kind, shadow lookups, textured), each
/// compiled on first use with its uniform locations. The frame's shared uniforms (lights, fog,
/// shadow) go to a variant the first time it is used after they change.
/// </summary>
internal sealed unsafe class SurfaceProgram : IDisposable
{
    private readonly Dictionary<int, Variant> variants = new();
    private FrameValues values;
    /// <summary>
    /// Starts above a new variant's Stamp of 0, so the first Get uploads even if SetFrame was never
    /// called.
    /// </summary>
    private int stamp = 1;

    /// <summary>The uniforms that are the same for every draw of a camera.</summary>
    public struct FrameValues
    {
        /// <summary>
        /// SunDirection points from the sun towards the scene: the shader negates it before the dot
        /// product with the normal.
        /// </summary>
        public Vector3 SunDirection, SunColor, Ambient, Sky, View, FogColor;
        /// <summary>
        /// X is the distance where fog starts and Y where it is full; the shader skips fog unless Y
        /// is greater than X.
        /// </summary>
        public Vector2 FogRange;
        /// <summary>
        /// Bounds the shader's loop over four-element arrays, so it must stay within 0 to 4.
        /// </summary>
        public int PointCount;
        /// <summary>
        /// P holds a light's position in XYZ and its reach in W; C holds its colour in RGB and a
        /// multiplier in A.
        /// </summary>
        public Vector4 P0, P1, P2, P3, C0, C1, C2, C3;
        public Matrix4x4 LightViewProj;
        public float ShadowTexel, ShadowOffset, GroundHeight;
    }

    /// <summary>Sets the shared uniforms; they reach each variant when next used.</summary>
    public void SetFrame(in FrameValues frame)
    {
        values = frame;
        stamp++;
    }

    /// <summary>The variant for these switches, compiled on first use, its shared uniforms current.</summary>
    public Variant Get(int mode, int surface, int shadowTaps, bool textured)
    {
        // Mode and surface get four bits each and taps eight, so a value past its field would
        // collide with another key. Mode 2, surface 13, 4 taps, textured gives 2 + 208 + 1024 +
        // 65536 = 66770.
        int key = mode | (surface << 4) | (shadowTaps << 8) | ((textured ? 1 : 0) << 16);
        if (!variants.TryGetValue(key, out var v))
        {
            v = new Variant(Raylib.LoadShaderFromMemory(SurfaceShader.Vertex, SurfaceShader.FragmentVariant(mode, surface, shadowTaps, textured)));
            variants[key] = v;
        }
        if (v.Stamp != stamp)
        {
            v.Upload(in values);
            v.Stamp = stamp;
        }
        return v;
    }

    public void Dispose()
    {
        foreach (var v in variants.Values)
        {
            Raylib.UnloadShader(v.Shader);
        }
        variants.Clear();
    }

    /// <summary>One compiled variant and where its uniforms are.</summary>
    internal sealed class Variant
    {
        public readonly Shader Shader;
        /// <summary>
        /// The vertex shader branches on the mode uniform, separately from the MODE compiled into
        /// the fragment shader, so choosing a variant does not set it.
        /// </summary>
        public readonly int Mode, Color2, Fill, HeightRange, ObjectScale, GroundPath, GroundPathWidth;
        private readonly int sunDir, sunColor, ambient, sky, view, pointPos, pointColor, pointCount, fogColor, fogRange, lightViewProj, shadowTexel, shadowOffset, ground;

        public Variant(Shader shader)
        {
            Shader = shader;
            Mode = Loc("mode");
            Color2 = Loc("color2");
            Fill = Loc("fill");
            HeightRange = Loc("heightRange");
            ObjectScale = Loc("objectScale");
            GroundPath = Loc("groundPath");
            GroundPathWidth = Loc("groundPathWidth");
            sunDir = Loc("sunDirection");
            sunColor = Loc("sunColor");
            ambient = Loc("ambient");
            sky = Loc("skyColor");
            view = Loc("viewPosition");
            pointPos = Loc("pointPositions");
            pointColor = Loc("pointColors");
            pointCount = Loc("pointCount");
            fogColor = Loc("fogColor");
            fogRange = Loc("fogRange");
            lightViewProj = Loc("lightViewProj");
            shadowTexel = Loc("shadowTexel");
            shadowOffset = Loc("shadowNormalOffset");
            ground = Loc("groundHeight");
        }

        public int Stamp { get; set; }

        public void Upload(in FrameValues f)
        {
            Vec3(sunDir, f.SunDirection);
            Vec3(sunColor, f.SunColor);
            Vec3(ambient, f.Ambient);
            Vec3(sky, f.Sky);
            Vec3(view, f.View);
            Vec3(fogColor, f.FogColor);
            Raylib.SetShaderValue(Shader, fogRange, f.FogRange, ShaderUniformDataType.Vec2);
            // The initialiser lists four elements, so changing MaxPointLights means changing this,
            // FrameValues and the GLSL array sizes together.
            var pos = stackalloc Vector4[SurfaceShader.MaxPointLights] { f.P0, f.P1, f.P2, f.P3 };
            var col = stackalloc Vector4[SurfaceShader.MaxPointLights] { f.C0, f.C1, f.C2, f.C3 };
            Raylib.SetShaderValueV(Shader, pointPos, pos, ShaderUniformDataType.Vec4, SurfaceShader.MaxPointLights);
            Raylib.SetShaderValueV(Shader, pointColor, col, ShaderUniformDataType.Vec4, SurfaceShader.MaxPointLights);
            Raylib.SetShaderValue(Shader, pointCount, f.PointCount, ShaderUniformDataType.Int);
            // System.Numerics matrices multiply row vectors while the GLSL multiplies column
            // vectors, hence the transpose.
            Raylib.SetShaderValueMatrix(Shader, lightViewProj, Matrix4x4.Transpose(f.LightViewProj));
            Raylib.SetShaderValue(Shader, shadowTexel, f.ShadowTexel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, shadowOffset, f.ShadowOffset, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, ground, f.GroundHeight, ShaderUniformDataType.Float);
        }

        /// <summary>
        /// Gives -1 for a uniform the compiled variant does not use, such as shadowTexel with 0
        /// taps; setting that location has no effect.
        /// </summary>
        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }
}
