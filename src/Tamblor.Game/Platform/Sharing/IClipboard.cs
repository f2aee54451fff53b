namespace Tamblor.Game.Platform.Sharing;

/// <summary>The desktop's clipboard. The callback runs on the caller's loop with null on success, else the error.</summary>
public interface IClipboard
{
    void SetText(string text, Action<string?> done);

    /// <summary>Puts the PNG picture at <paramref name="pngPath"/> on the clipboard as "image/png".</summary>
    void SetImage(string pngPath, Action<string?> done);
}
