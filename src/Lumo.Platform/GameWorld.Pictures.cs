using Lumo.Platform.Objects;

namespace Lumo.Platform;

// The pictures of outfits close at hand: their folder opened in the system's file manager.
public sealed partial class GameWorld
{
    /// <summary>The full path of the folder the last picture of the outfit was written to, once one has been.</summary>
    public string? PicturesWrittenTo { get; internal set; }

    /// <summary>
    /// Opens the pictures folder in the system's file manager through <paramref name="opener"/>: the folder
    /// the last picture went to, or, before any, the folder pictures go to if it exists; with neither, one
    /// info line and nothing else. The opener gets the folder's file address as its one argument, on the
    /// main thread at the top of the next frame. Whether a folder no picture has gone to yet exists is
    /// looked at on a worker, so the frame that asked does no file work. A file manager that cannot be
    /// started is a warning, as for the support page.
    /// </summary>
    public void OpenPicturesFolder(IUrlOpener? opener)
    {
        if (PicturesWrittenTo is { } written)
        {
            OpenFolder(opener, written);
            return;
        }

        var folder = PicturesFolder;
        Task.Run(() =>
        {
            if (folder is not null && Directory.Exists(folder))
            {
                OpenFolder(opener, folder);
                return;
            }

            Post(() => Log.Info(folder is null
                ? "there is no pictures folder to open"
                : $"the pictures folder {folder} is not there yet: no picture of an outfit has been saved"));
        });
    }

    // From any thread: the folder's address goes to the opener on the main thread.
    private void OpenFolder(IUrlOpener? opener, string folder)
    {
        string address;
        try
        {
            address = FolderAddress(folder);
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or NotSupportedException or PathTooLongException)
        {
            Post(() => Log.Warning($"cannot open the pictures folder {folder}: {e.Message}"));
            return;
        }

        Post(() =>
        {
            string? error = null;
            if (opener is null || !opener.Open(address, out error))
            {
                Log.Warning($"cannot open '{address}': {error ?? "no file manager is available"}");
            }
        });
    }

    /// <summary>A folder's file address: file:// and its full path, every character a URL cannot hold escaped.</summary>
    public static string FolderAddress(string folder) => new Uri(Path.GetFullPath(folder)).AbsoluteUri;
}
