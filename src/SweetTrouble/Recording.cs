using System.Globalization;
using System.Text;
using SweetTrouble.Engine;

namespace SweetTrouble;

/// <summary>
/// --record FILE: the player's play written as a script as it happens, opened once the first scene
/// is loaded and finished (wait, expectations) when the run ends, however it ends.
/// </summary>
public sealed class Recording : IDisposable
{
    // In a window these keys are the phone's tilt and shake (written as tilts and shakes) or the window's own.
    static readonly Key[] windowKeys = { Key.Left, Key.Right, Key.A, Key.D, Key.S, Key.Space, Key.F11, Key.F12 };

    readonly StreamWriter file;
    readonly ScriptRecorder recorder;

    Recording(StreamWriter file, ScriptRecorder recorder)
    {
        this.file = file;
        this.recorder = recorder;
    }

    /// <summary>Starts recording into <paramref name="path"/>; a file that cannot be written is reported and gives null.</summary>
    public static Recording? Start(Runtime runtime, string path, int seed, string? language, bool window, TextWriter errors)
    {
        StreamWriter file;
        try { file = new StreamWriter(path, append: false, new UTF8Encoding(false)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"--record {path}: cannot write the recording: {e.Message}");
            return null;
        }
        var lang = language ?? (Game.DeviceLanguage.IsChinese ? "zh" : "en");
        var scene = runtime.Scenes.ActiveScene.Name;
        var when = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var seedText = seed.ToString(CultureInfo.InvariantCulture);
        var header = new[]
        {
            $"Sweet Trouble, played {(window ? "in the window" : "headless")} {when} UTC: scene {scene}, seed {seedText}, language {lang}",
            $"replay: SweetTrouble --headless --script {Path.GetFileName(path)} --seed {seedText} --language {lang}",
        };
        var recorder = runtime.GetSystem<ScriptRecorder>();
        try { recorder.Start(file, header, window ? windowKeys : null); }
        catch (IOException e)
        {
            errors.WriteLine($"--record {path}: cannot write the recording: {e.Message}");
            file.Dispose();
            return null;
        }
        runtime.Log.Info($"Recording the play to {Path.GetFullPath(path)}");
        return new Recording(file, recorder);
    }

    /// <summary>Writes the last wait and how the play ended, and closes the file.</summary>
    public void Dispose()
    {
        try { recorder.Stop(); }
        catch (IOException) { }
        file.Dispose();
    }
}
