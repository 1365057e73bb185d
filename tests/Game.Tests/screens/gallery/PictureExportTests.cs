/*
 * Runs PictureExport against a real picture file while its surroundings are replaced: the pictures
 * folder becomes a temporary folder, and program launches go to a delegate that records the
 * command and returns a scripted answer. A test scripts the programs with System, starts an
 * export, and hands the task to Finish, which waits for it and reads the newest toast. Results are
 * then checked in the toast text, the files on disk and the recorded commands.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;
using Corvane.Utils;

namespace Blushbox.Game.Tests.Screens.Gallery;

public class PictureExportTests : IDisposable
{
    private readonly ScreenHost _screens = new();
    private readonly TempFolder _pictures = new("blushbox-pictures");
    private readonly List<PictureExport.Command> _commands = new();
    private readonly string _picture;

    public PictureExportTests()
    {
        // The two numbers end up in the file name, character_1_-5.png, which the save tests look
        // for.
        _picture = GalleryTests.AddPicture(1, -5);
        PictureExport.PicturesFolder = () => _pictures.Path;
    }

    public void Dispose()
    {
        _screens.Dispose();
        _pictures.Dispose();
    }

    /// <summary>The system as the test says: each program answers, or is not there (null).</summary>
    private void System(Func<PictureExport.Command, (int, string)?> answer) =>
        PictureExport.Run = c => { lock (_commands) _commands.Add(c); return answer(c); };

    /// <summary>
    /// Steps two frames after the task ends, so a toast it raised is in the scene. Older toasts may
    /// still be found, so a test for "no toast" has to compare counts, not this text.
    /// </summary>
    private string? Finish(Task task)
    {
        Assert.True(task.Wait(5000));
        _screens.Step(2);
        return Scenes.FindObjectsOfType<ToastMessage>().LastOrDefault()?.Message;
    }

    [Fact]
    public void Without_a_folder_dialog_copies_go_to_the_pictures_folder_under_free_names()
    {
        System(_ => null);
        Assert.Equal($"Saved a copy to {Path.Combine(_pictures.Path, "character_1_-5.png")}", Finish(PictureExport.SaveCopy(_picture)));
        Finish(PictureExport.SaveCopy(_picture));
        Assert.Equal(File.ReadAllBytes(_picture), File.ReadAllBytes(Path.Combine(_pictures.Path, "character_1_-5 (2).png")));
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void The_folder_the_dialog_answers_gets_the_copy_and_a_cancelled_dialog_copies_nothing()
    {
        var chosen = Path.Combine(_pictures.Path, "chosen");
        // ReadsOutput picks out the folder dialog. The trailing newline imitates printed output
        // and has to be stripped, or the path would not match.
        System(c => c.ReadsOutput ? (0, chosen + "\n") : null);
        Finish(PictureExport.SaveCopy(_picture));
        Assert.True(File.Exists(Path.Combine(chosen, "character_1_-5.png")));

        // Exit code 1 stands for a cancelled dialog.
        System(c => c.ReadsOutput ? (1, "") : null);
        var toasts = Scenes.FindObjectsOfType<ToastMessage>().Count;
        Finish(PictureExport.SaveCopy(_picture));
        Assert.Equal(toasts, Scenes.FindObjectsOfType<ToastMessage>().Count);
        Assert.Single(Directory.GetFiles(chosen));
        // GetFiles looks at the top level, so the copy inside "chosen" does not count here.
        Assert.Empty(Directory.GetFiles(_pictures.Path));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_shows_the_failure()
    {
        var blocked = Path.Combine(_pictures.Path, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        PictureExport.PicturesFolder = () => blocked;
        System(_ => null);
        Assert.Equal(PictureExport.SaveFailedText, Finish(PictureExport.SaveCopy(_picture)));
        Assert.Contains(_screens.Log.Of(LogType.Warning), m => m.StartsWith("Could not save a copy"));
    }

    [Fact]
    public void Copy_hands_the_file_to_a_clipboard_tool_as_its_own_argument_or_says_it_cannot()
    {
        System(_ => (0, ""));
        Assert.Equal(PictureExport.CopiedText, Finish(PictureExport.CopyToClipboard(_picture)));
        // The first tool that answers 0 ends the search, hence a single command.
        var used = Assert.Single(_commands);
        Assert.True(used.Arguments.Contains(_picture) || used.Input == _picture);

        System(_ => null);
        Assert.Equal(PictureExport.CopyUnavailableText, Finish(PictureExport.CopyToClipboard(_picture)));
    }

    [Fact]
    public void A_picture_that_is_gone_is_neither_copied_nor_saved()
    {
        File.Delete(_picture);
        System(_ => (0, ""));
        Assert.Equal(PictureExport.MissingText, Finish(PictureExport.SaveCopy(_picture)));
        Assert.Equal(PictureExport.MissingText, Finish(PictureExport.CopyToClipboard(_picture)));
        // The missing file is noticed before a dialog or clipboard tool is started.
        Assert.Empty(_commands);
    }

    [Fact]
    public void Show_in_folder_opens_the_data_folder_with_the_file_manager()
    {
        System(_ => (0, ""));
        Finish(PictureExport.ShowFolder(App.PersistentDataPath));
        Assert.Equal([App.PersistentDataPath], Assert.Single(_commands).Arguments);
    }
}
