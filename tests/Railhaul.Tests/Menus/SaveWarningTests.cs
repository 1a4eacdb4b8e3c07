/*
 * Follows one failing save from the on-screen warning to recovery: a coin change makes the store
 * dirty, the write fails and SaveWarning shows why, and once the obstacle is gone a retry writes
 * the file and clears the message.
 */
using Railhaul.Menus;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

public class SaveWarningTests
{
    [Fact]
    public void A_save_that_cannot_be_written_is_shown_on_screen_retried_and_cleared_once_it_is_written()
    {
        // A file stands where the data folder should be, so no save can be written until it goes.
        var root = Path.Combine(Path.GetTempPath(), "railhaul-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(root, "in the way");
        var path = Path.Combine(root, "save.txt");
        try
        {
            var game = TestGame.Start("MainMenu", FileSaveStore.Open(path, new MemoryLog()));
            game.Wallet.Add(Currency.Coins, 250);
            game.Frames(3);

            var warning = game.Get<SaveWarning>("Global");
            var shown = warning.Shown;
            Assert.NotNull(shown);
            Assert.StartsWith(SaveWarning.Heading, shown);
            Assert.Contains($"could not write {path}", shown);
            Assert.True(game.Shows(shown));
            Assert.True(game.Store.IsDirty);

            // Nothing is changed in the wallet after this, so the write that follows can only be a
            // retry of the pending save.
            File.Delete(root);
            game.Frames(2);

            Assert.Null(warning.Shown);
            Assert.False(game.Shows(shown));
            Assert.Equal(game.Wallet.Coins, FileSaveStore.OpenReadOnly(path, new MemoryLog()).GetInt(Wallet.Key(Currency.Coins)));
        }
        finally
        {
            // The path is still a file if the test failed early, but a folder once the save has
            // been written, so both are cleaned up.
            if (File.Exists(root))
            {
                File.Delete(root);
            }
            else if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }
}
