using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>The renderer's own fragment shaders, built from one body so a greyed or veiled picture is shaded the same way everywhere.</summary>
internal static unsafe class FragmentShaders
{
    /// <summary>A program of raylib's own vertex shader and this fragment shader; raylib's default program if it does not compile.</summary>
    public static Shader Load(string fragment)
    {
        var code = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* fs = code) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    /// <summary>Whether a program from <see cref="Load"/> is the one asked for, not raylib's default in its place.</summary>
    public static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float veilKeep;
        uniform vec3 veilWash;
        out vec4 finalColor;
        void main()
        {

        """;

    private const string Sampled = "    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;\n";

    // Soft light drawn as triangles: the colours at the corners are all there is, and sampling nothing is
    // cheaper to fill.
    private const string Cornered = "    vec4 c = fragColor;\n";

    // Mostly grey and a little darker: reads as "not now" without hiding what the button is.
    private const string Grey = "    c.rgb = mix(vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114))), c.rgb, 0.25) * 0.72;\n";

    // What a wash of colour drawn over this fragment would leave: premultiplied "over" is linear.
    private const string UnderVeil = "    c.rgb = c.rgb * veilKeep + veilWash * c.a;\n";

    /// <summary>A picture sampled and tinted as raylib's own shader does, then greyed (a disabled button) and/or veiled.</summary>
    public static string Picture(bool greyed, bool veiled) => Body(Sampled, greyed, veiled);

    /// <summary>Triangles coloured at their corners (see <see cref="FlatPicture"/>), greyed and/or veiled likewise.</summary>
    public static string Flat(bool greyed, bool veiled) => Body(Cornered, greyed, veiled);

    private static string Body(string colour, bool greyed, bool veiled) =>
        Head + colour + (greyed ? Grey : "") + (veiled ? UnderVeil : "") + "    finalColor = c;\n}\n";

    /// <summary>An opaque, untinted picture: the texture as it is (veiled, if asked), the cheapest fill there is.</summary>
    public static string Copy(bool veiled) => veiled
        ? CopyHead + "uniform float veilKeep;\nuniform vec3 veilWash;\nvoid main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb * veilKeep + veilWash, 1.0); }\n"
        : CopyHead + "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    private const string CopyHead = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;
}
