using Railhaul.Platform.Services;
using Raylib_cs;

namespace Railhaul.Desktop.Host;

/// <summary>
/// Saves pictures of the window. A capture asked for during a frame reads that frame's pixels once everything is drawn
/// (after the last batch is flushed, before the buffers swap, when the picture is whole) and writes the files after the
/// frame is shown.
/// </summary>
public sealed class ScreenCapture(IDebugLog log) : IScreenCapture
{
    private readonly List<string> _queued = new();
    private readonly List<string> _taking = new();
    private Image _image;
    private bool _holding;

    public bool HasQueued => _queued.Count > 0;

    /// <summary>Files written so far, in order.</summary>
    public List<string> Written { get; } = new();

    public void Capture(string path) => _queued.Add(Path.GetFullPath(path));

    /// <summary>Called at the very end of drawing a frame: takes the pixels for every queued path.</summary>
    public void ReadFrame()
    {
        if (_queued.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _image = Raylib.LoadImageFromScreen();
        _holding = true;
        _taking.AddRange(_queued);
        _queued.Clear();
    }

    /// <summary>Called after the frame is shown: writes the pixels taken by <see cref="ReadFrame"/>.</summary>
    public void WriteTaken()
    {
        if (!_holding)
        {
            return;
        }

        try
        {
            foreach (var path in _taking)
            {
                Write(path);
            }
        }
        finally
        {
            Raylib.UnloadImage(_image);
            _holding = false;
            _taking.Clear();
        }
    }

    private void Write(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Screenshot: cannot create the folder for {path}: {e.Message}");
            return;
        }

        // Encoded in memory and written by us, so the file is a PNG whatever its name ends with.
        var png = EncodePng(_image);
        if (png is null)
        {
            log.Log($"Screenshot: could not encode the picture for {path}");
            return;
        }

        try
        {
            File.WriteAllBytes(path, png);
            Written.Add(path);
            log.Log($"Screenshot: {path} ({_image.Width}x{_image.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Screenshot: could not write {path}: {e.Message}");
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        var data = Raylib.ExportImageToMemory(image, type, &size);
        if (data is null)
        {
            return null;
        }

        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
