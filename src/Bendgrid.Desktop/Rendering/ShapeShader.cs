using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// The one fragment shader of a frame. Textures and text draw as raylib's default does. Shapes carry
/// their own coverage in their texture coordinates, so their edges are smooth without multisampling
/// and every shape and texture still shares raylib's batch:
/// <list type="bullet">
/// <item>above <see cref="EdgeBase"/>/2: two distances in pixels to the shape's edges (positive inside), each fading over a pixel;</item>
/// <item>below <see cref="DiscBase"/>/2: coordinates over the unit disc (offset by <see cref="DiscBase"/> on x), whose rim the shader finds.</item>
/// </list>
/// Where the shader does not load, <see cref="Active"/> is false and shapes fall back to plain fans.
/// </summary>
internal sealed class ShapeShader : IDisposable
{
    public const float EdgeBase = 8192f, DiscBase = -4f;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 t = fragTexCoord;
            if (t.x > 4096.0)
            {
                vec2 d = clamp(t - 8192.0 + 0.5, 0.0, 1.0);
                finalColor = vec4(fragColor.rgb, fragColor.a * d.x * d.y) * colDiffuse;
            }
            else if (t.x < -2.0)
            {
                vec2 p = vec2(t.x + 4.0, t.y);
                float pixel = length(vec2(dFdx(p.x), dFdx(p.y)));
                float cover = clamp((1.0 - length(p)) / max(pixel, 1e-6) + 0.5, 0.0, 1.0);
                finalColor = vec4(fragColor.rgb, fragColor.a * cover) * colDiffuse;
            }
            else finalColor = texture(texture0, t) * colDiffuse * fragColor;
        }
        """;

    readonly Shader shader;

    /// <summary>True while a shader is loaded; shapes then send discs as single quads.</summary>
    public static bool Active { get; private set; }

    public ShapeShader()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Active = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Active) Engine.Log.Warning("The shape shader did not load; edges are drawn without smoothing.");
    }

    public void Begin() { if (Active) Raylib.BeginShaderMode(shader); }
    public static void End() { if (Active) Raylib.EndShaderMode(); }

    public void Dispose()
    {
        if (!Active) return;
        Raylib.UnloadShader(shader);
        Active = false;
    }
}
