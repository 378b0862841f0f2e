namespace BusDash.Desktop;

/// <summary>The fragment stage the world's and the UI's flat shaders share: each pixel takes the colour its vertex stage worked out.</summary>
internal static class ColourShader
{
    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
