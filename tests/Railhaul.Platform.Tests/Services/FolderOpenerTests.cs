/*
 * Checks which folders an opener agrees to open: existing ones strictly inside the data folder,
 * judged by where the path really leads. The tests try dot segments, symbolic links in both
 * directions, a data folder that is itself reached through a link, and a sibling with a similar
 * name. The constructor builds a real folder tree for each test and Dispose removes it, while an
 * in-memory opener records what would have been opened.
 */
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Tests.Services;

public sealed class FolderOpenerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "railhaul-folders-" + Guid.NewGuid().ToString("N"));

    public FolderOpenerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "crash-reports", "20261223-010000"));
        // This sibling's path begins with the whole text of the root path, so a plain prefix
        // comparison would wrongly count it as inside.
        Directory.CreateDirectory(_root + "-elsewhere");
    }

    public void Dispose()
    {
        // A recursive delete removes a symbolic link itself and does not follow it, so the links
        // made by the tests do not take their targets along.
        Directory.Delete(_root, recursive: true);
        Directory.Delete(_root + "-elsewhere", recursive: true);
    }

    [Theory]
    [InlineData("crash-reports/20261223-010000", true)]
    [InlineData("crash-reports", true)]
    [InlineData("crash-reports/../crash-reports/20261223-010000", true)]
    [InlineData("crash-reports/20261223-020000", false)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../", false)]
    [InlineData("crash-reports/../..", false)]
    public void Only_existing_folders_inside_the_data_folder_are_opened(string relative, bool opened)
    {
        var opener = new MemoryFolderOpener(new DataFolders(_root));
        // Combining the root with an empty string would give the root itself, so the empty case is
        // passed on unchanged to test an empty argument.
        var folder = relative.Length == 0 ? relative : Path.Combine(_root, relative);

        Assert.Equal(opened, opener.Open(folder));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void A_link_inside_the_data_folder_that_leads_out_of_it_is_refused_and_one_that_stays_inside_is_opened()
    {
        var outside = Directory.CreateSymbolicLink(Path.Combine(_root, "crash-reports", "link"), _root + "-elsewhere");
        var inside = Directory.CreateSymbolicLink(Path.Combine(_root, "crash-reports", "back"), Path.Combine(_root, "crash-reports", "20261223-010000"));
        var opener = new MemoryFolderOpener(new DataFolders(_root));

        Assert.False(opener.Open(outside.FullName));
        // With the trailing dot the link is no longer the last part of the path, so resolving just
        // the final part would miss it.
        Assert.False(opener.Open(Path.Combine(outside.FullName, ".")));
        Assert.True(opener.Open(inside.FullName));
        Assert.Single(opener.Opened);
    }

    [Fact]
    public void A_data_folder_reached_through_a_link_still_opens_its_own_folders()
    {
        // The link lies beside the root, out of reach of Dispose, which is why the finally block
        // has to delete it.
        var link = Directory.CreateSymbolicLink(_root + "-link", _root);
        try
        {
            var opener = new MemoryFolderOpener(new DataFolders(link.FullName));

            Assert.True(opener.Open(Path.Combine(link.FullName, "crash-reports", "20261223-010000")));
        }
        finally
        {
            link.Delete();
        }
    }

    [Fact]
    public void A_sibling_whose_name_starts_like_the_data_folder_is_not_inside_it()
    {
        var opener = new MemoryFolderOpener(new DataFolders(_root));

        Assert.False(opener.Open(_root + "-elsewhere"));
    }

    [Fact]
    public void The_desktop_opener_refuses_outside_folders_with_a_log_line_and_starts_nothing()
    {
        var log = new MemoryLog();
        var opener = new SystemFolderOpener(new DataFolders(_root), log);

        // The temp folder is the parent of the data folder, so it exists but lies outside.
        Assert.False(opener.Open(Path.GetTempPath()));
        Assert.Equal($"OpenFolder: refused \"{Path.GetTempPath()}\": only folders inside {Path.GetFullPath(_root)} are opened", Assert.Single(log.Lines));
    }
}
