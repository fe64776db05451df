using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Game.Services;

/// <summary>Writes one picture of the main camera's view, alpha kept, as a PNG in the data folder.</summary>
public class ScreenShotWithAlpha : Component
{
    public string nombre = "";
    /// <summary>Clear to a see-through background for this picture only, whatever the camera's sky.</summary>
    public bool transparentBackground;
    /// <summary>Remove the object once the picture is taken (pictures made on demand).</summary>
    public bool removeWhenDone;

    public const string DoneLine = "grabacion captura completada";
    public const string FailedLine = "grabacion captura fallida: ";
    public const string RefusedLine = "grabacion captura rechazada: el nombre debe ser un nombre de fichero sin carpeta";
    public const string NoCameraLine = "grabacion captura fallida: no hay camara principal";

    protected override void OnFirstFrame()
    {
        try { Capture(); }
        finally { if (removeWhenDone) Host.Destroy(SceneObject); }
    }

    private void Capture()
    {
        // The name comes from scene data or a key press; anything that could leave the data folder is refused.
        if (!IsPlainFileName(nombre)) { Log(RefusedLine); return; }
        string path = Path.Combine(Host.Folders.DataDir, nombre + ".png");

        var camera = Host.Rendering.MainCamera;
        if (camera == null) { Log(NoCameraLine); return; }
        var (w, h) = Host.Backend.ViewSize;
        if (w <= 0 || h <= 0) { Log(FailedLine + "la vista no tiene tamano"); return; }

        RgbaImage image;
        var sky = camera.ClearColor;
        if (transparentBackground) camera.ClearColor = sky.WithAlpha(0f);
        try { image = Host.Backend.RenderCameraToImage(Host, camera, w, h); }
        catch (NotSupportedException e)
        {
            // Headless: an empty picture would only look like a capture.
            Log(FailedLine + e.Message);
            return;
        }
        finally { camera.ClearColor = sky; }

        byte[] bytes = image.EncodePng();
        try
        {
            // Written beside and renamed over, so a failed write never leaves half a picture.
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The half-written temporary file, if the failure came after it was made.
            try { File.Delete(Path.GetFullPath(path) + ".tmp"); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            Log(FailedLine + e.Message);
            return;
        }
        Log(DoneLine);
    }

    private static readonly char[] refusedChars = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>A name with no folder part, no "..", and only characters every file system takes.</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(refusedChars) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        foreach (char c in name) if (char.IsControl(c)) return false;
        if (name != name.Trim() || name.EndsWith('.')) return false;
        return true;
    }
}
