using System.Numerics;
using Raylib_cs;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>Texture × colour, shaded by one fixed light so the pitch reads as 3D; unlit draws skip the shading.</summary>
internal sealed class LitShader : IDisposable
{
    // Shaded per vertex: the shapes are flat-faced or finely divided, and software rendering pays per pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 towardLight;
        uniform float unlit;
        out vec2 fragTexCoord;
        out float fragShade;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragShade = mix(0.42 + (0.58 * abs(dot(normal, towardLight))), 1.0, unlit);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in float fragShade;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(texel.rgb * fragShade, texel.a);
        }
        """;

    private readonly int _unlitLocation;
    private float _unlit = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _unlitLocation = Raylib.GetShaderLocation(Shader, "unlit");

        // In the drawing (mirrored) frame: from the upper left, in front of the pitch. Faces are lit from either side.
        var towardLight = Vector3.Normalize(new Vector3(-0.35f, 0.45f, 0.82f));
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "towardLight"), towardLight, ShaderUniformDataType.Vec3);
        SetUnlit(false);
    }

    public Shader Shader { get; }

    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1f : 0f;
        if (value != _unlit)
        {
            _unlit = value;
            Raylib.SetShaderValue(Shader, _unlitLocation, value, ShaderUniformDataType.Float);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
