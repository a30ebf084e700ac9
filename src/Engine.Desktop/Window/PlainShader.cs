using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The shader a recorded picture's draws go through: the texture times the draw's tint, and
/// nothing more. On a software renderer every instruction runs for every pixel: the library's
/// default also multiplies by a colour uniform that is always white, and interpolates the tint and
/// the texture coordinates with a divide by depth that a flat picture never needs. Every draw has
/// one tint on all its corners, so the tint is taken flat from one of them, and the coordinates
/// go straight across the screen. Where it does not compile, the default shader draws the same.
/// </summary>
internal sealed class PlainShader : IDisposable
{
    // The library's own attribute and uniform names, so its batches feed this shader as they feed its own.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        noperspective out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        noperspective in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    Shader shader;
    bool loaded, valid;

    /// <summary>Until <see cref="End"/>, draws go through it (the batch drawn so far goes out first).</summary>
    public void Begin()
    {
        if (!loaded)
        {
            loaded = true;
            shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        }
        if (valid) Raylib.BeginShaderMode(shader);
    }

    public void End()
    {
        if (valid) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (valid) Raylib.UnloadShader(shader);
        loaded = valid = false;
    }
}
