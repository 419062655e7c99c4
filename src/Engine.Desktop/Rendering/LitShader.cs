using System.Numerics;
using Raylib_cs;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>
/// Texture × colour, shaded by one fixed light so the pitch reads as 3D; unlit draws skip the shading. Draws with no
/// picture of their own (the white texture) go through a program that reads no texture: on software GL the texture
/// read is most of what a pixel costs.
/// </summary>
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

    private const string TexturedSource = """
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

    // The white texture times the colour is the colour.
    private const string PlainSource = """
        #version 330
        in float fragShade;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(colDiffuse.rgb * fragShade, colDiffuse.a);
        }
        """;

    private readonly Program _textured = new(TexturedSource);
    private readonly Program _plain = new(PlainSource);

    /// <summary>The program for a draw with <paramref name="texture"/>, its lighting switched as asked.</summary>
    public Shader For(Texture2D texture, bool unlit) => IsWhite(texture) ? _plain.Lit(unlit) : Textured(unlit);

    /// <summary>The program that reads the texture, whatever it is.</summary>
    public Shader Textured(bool unlit) => _textured.Lit(unlit);

    /// <summary>raylib's default texture: one white pixel.</summary>
    public static bool IsWhite(Texture2D texture) => texture.Id == Rlgl.GetTextureIdDefault();

    public void Dispose()
    {
        _textured.Dispose();
        _plain.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly int _unlitLocation;
        private float _unlit = -1f;

        public Program(string fragmentSource)
        {
            Shader = Raylib.LoadShaderFromMemory(VertexSource, fragmentSource);
            _unlitLocation = Raylib.GetShaderLocation(Shader, "unlit");

            // In the drawing (mirrored) frame: from the upper left, in front of the pitch. Faces are lit from either side.
            var towardLight = Vector3.Normalize(new Vector3(-0.35f, 0.45f, 0.82f));
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "towardLight"), towardLight, ShaderUniformDataType.Vec3);
            Lit(false);
        }

        public Shader Shader { get; }

        /// <summary>The program, its lighting switched as asked.</summary>
        public Shader Lit(bool unlit)
        {
            var value = unlit ? 1f : 0f;
            if (value != _unlit)
            {
                _unlit = value;
                Raylib.SetShaderValue(Shader, _unlitLocation, value, ShaderUniformDataType.Float);
            }

            return Shader;
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
