namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// A fragment shader that writes the sampled texel as it is, without raylib's tint and colour multiplies: for
/// textures drawn untinted it gives the same pixels, and a software GL shades each pixel cheaper.
/// </summary>
internal static class TexelCopyShader
{
    public const string Code = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;
}
