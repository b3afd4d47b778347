/*
 * Bad inputs are put on a real disk and handed to each reader in turn: data files, pictures,
 * content pictures, users' files, copies and music. Make builds most of them by kind, and the
 * theory tables pair a kind with the words the refusal must contain. Readers differ in how they
 * refuse (a list of errors, an out reason, a plain null, an exception or a returned string), so
 * each has its own test. The remaining tests hold the other side: a good file is read whole at a
 * bounded cost, and a folder is copied without its pipes.
 */
using System.Diagnostics;
using Retrodesk.Engine;
using Retrodesk.Host.Platform;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Files;

/// <summary>
/// Each reader of files refuses what is not a file it can use (a folder, a device, a pipe, a file past its size,
/// one nested too deep, one cut short or full of noise) with a message of its own, and never hangs or throws.
/// </summary>
public class FileReaderLimitsTests
{
    /// <summary>Makes the bad input <paramref name="kind"/> at <paramref name="path"/>; the path to read.</summary>
    private static string Make(string kind, string path, long limit)
    {
        // A kind with no case makes nothing and still returns the path, so a misspelt kind would
        // test a missing file instead of a bad one.
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // The device is used where it stands and nothing is made at the path. Only a test that
            // reads from the returned path can use this kind; those that ignore the result leave
            // it out of their rows.
            case "device": return "/dev/zero";
            // Waiting for mkfifo ensures the pipe exists before it is read. No one ever writes to
            // it, so a reader that simply opened it would block.
            case "pipe": Process.Start("mkfifo", [path])!.WaitForExit(); break;
            // The name looks like an ordinary file and only its target gives it away, so a check
            // of the link alone would not be enough. The target never runs out of bytes.
            case "link to a device": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "oversized":
                // Sparse: its length is past the limit without writing the bytes.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(limit + 1);
                break;
            // The brackets are never closed, so this is broken YAML as well. The depth message is
            // expected all the same, which means depth must be refused before the end of the text
            // is reached.
            case "nested": File.WriteAllText(path, "root: " + new string('[', 20_000)); break;
            case "truncated yaml": File.WriteAllText(path, "root:\n  items: [1, 2,\n    {name: \"unclosed"); break;
            case "truncated picture": File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48]); break;
            case "binary": File.WriteAllBytes(path, [0x00, 0xFF, 0xFE, 0x01, 0x7F, 0x00, 0x1B, 0x80, 0xC3]); break;
        }
        return path;
    }

    /// <summary>
    /// The second value is a fragment of the message. The depth row follows its constant, but the
    /// 1024 KB is written out, so a change to FileLimits.DataBytes needs a change here too.
    /// </summary>
    public static TheoryData<string, string> BadDataFiles => new()
    {
        { "folder", "is a folder" },
        { "device", "not a regular file" },
        { "pipe", "not a regular file" },
        { "link to a device", "not a regular file" },
        { "oversized", "larger than 1024 KB" },
        { "nested", $"nested more than {FileLimits.DataDepth} levels deep" },
        { "truncated yaml", "not valid YAML" },
        { "binary", "not valid YAML" },
    };

    /// <summary>
    /// Reading and parsing are two stages sharing one error list. Whichever stage refuses, the
    /// result is a null root and exactly one error.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDataFiles))]
    public void A_data_file_that_cannot_be_used_is_one_message_naming_it(string kind, string reason)
    {
        var path = Make(kind, Path.Combine(Repo.TempDir("data"), "scene.yaml"), FileLimits.DataBytes);
        var errors = new List<Diagnostic>();
        var text = DataFile.ReadText(path, "scenes/bad.yaml", errors);
        // Parse runs only when there is text; a refusal by ReadText has already added its error,
        // and a second one would fail Assert.Single.
        var root = text == null ? null : DataFile.Parse(text, "scenes/bad.yaml", errors);
        Assert.Null(root);
        var error = Assert.Single(errors);
        // The error carries the name given as the second argument, not the path on disk.
        Assert.Equal("scenes/bad.yaml", error.File);
        // Positions count from 1, even for a folder or a pipe, which has no text to point into.
        Assert.True(error.Line >= 1 && error.Column >= 1);
        Assert.Contains(reason, error.Message);
    }

    [Theory]
    // A scene's size, and one exactly at the limit: read whole, in memory about their own size.
    [InlineData(36_000)]
    [InlineData((int)FileLimits.DataBytes)]
    public void A_data_file_is_read_whole_into_memory_of_its_own_size(int bytes)
    {
        var path = Path.Combine(Repo.TempDir("data"), "scene.yaml");
        // The first line is 9 characters and the last line break 1, so bytes - 10 marks fill the
        // rest: 9 + 35,990 + 1 = 36,000. All are ASCII, so the length in bytes equals the length
        // in characters compared below.
        File.WriteAllText(path, "scene: x\n" + new string('#', bytes - 10) + "\n");
        var errors = new List<Diagnostic>();
        // A first read, not measured, takes the one-time costs such as compiling the method, which
        // would otherwise be counted against the second.
        DataFile.ReadText(path, "scenes/x.yaml", errors);
        // The counter covers the current thread alone, so the measure holds only while ReadText
        // does its work on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var text = DataFile.ReadText(path, "scenes/x.yaml", errors);
        // For 36,000 bytes the accepted range is 108,000 to 173,536.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(errors);
        Assert.Equal(bytes, text!.Length);
        // The bytes read and the text made of them (two bytes a character), with room for the reader's own.
        Assert.InRange(allocated, 3L * bytes, 3L * bytes + 64 * 1024);
    }

    /// <summary>
    /// Shifting right by 20 divides by 1,048,576, turning the limit in bytes into the whole
    /// megabytes the message shows.
    /// </summary>
    public static TheoryData<string, string> BadPictures => new()
    {
        { "folder", "is a folder" },
        { "device", "not a regular file" },
        { "pipe", "not a regular file" },
        { "link to a device", "not a regular file" },
        { "oversized", $"larger than the {FileLimits.PictureBytes >> 20} MB allowed" },
        { "truncated picture", "cannot be read" },
        { "binary", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_file_that_cannot_be_used_is_refused_with_its_reason(string kind, string reason)
    {
        // The returned path is the one to decode, since for a device it is not the path passed in.
        // The limit matters only to the oversized kind.
        var path = Make(kind, Path.Combine(Repo.TempDir("picture"), "wallpaper.png"), FileLimits.PictureBytes);
        var decoded = PictureFile.Decode(path, 1024, 768, out var why);
        Assert.Null(decoded);
        Assert.NotNull(why);
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// This loader gives no reason: whatever is wrong with the file, the answer is null. The
    /// picture is asked for without its extension, so sky.png has to be where the loader would look
    /// for it.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link to a device")]
    [InlineData("oversized")]
    [InlineData("binary")]
    public void A_content_picture_that_cannot_be_used_is_not_found(string kind)
    {
        var root = Repo.TempDir("assets");
        Directory.CreateDirectory(Path.Combine(root, "wallpapers"));
        Make(kind, Path.Combine(root, "wallpapers", "sky.png"), FileLimits.PictureBytes);
        Assert.Null(new ContentAssets(root).LoadPicture("wallpapers/sky"));
    }

    /// <summary>
    /// Only size has a fault of its own here; the other kinds share FileFault.Other and are told
    /// apart by their message.
    /// </summary>
    public static TheoryData<string, FileFault, string> BadUserFiles => new()
    {
        { "folder", FileFault.Other, "is a folder, not a file" },
        { "pipe", FileFault.Other, "is not a regular file" },
        { "link to a device", FileFault.Other, "is not a regular file" },
        { "oversized", FileFault.TooLarge, $"larger than {FileLimits.UserFileBytes} bytes" },
    };

    [Theory]
    [MemberData(nameof(BadUserFiles))]
    public void A_users_file_that_cannot_be_read_is_a_fault_naming_it(string kind, FileFault fault, string reason)
    {
        var files = new DiskUserFiles(Repo.TempDir("userfiles"));
        // Called for its effect and not its result: Make needs the Documents folder on disk, and
        // the test does not create it itself.
        _ = files.List("Documents");
        Make(kind, Path.Combine(files.Root, "Documents", "notes.txt"), FileLimits.UserFileBytes);
        // The caller's own limit is set as high as it goes, so the refusal of the oversized file
        // comes from FileLimits.UserFileBytes.
        var ex = Assert.Throws<UserFileException>(() => files.Read("Documents/notes.txt", long.MaxValue));
        Assert.Equal(fault, ex.Fault);
        Assert.StartsWith("Documents/notes.txt", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    public static TheoryData<string, string> BadCopies => new()
    {
        { "pipe", "Documents/notes.txt is not a regular file" },
        { "deep", $"Documents/notes.txt holds folders nested more than {FileLimits.FolderDepth} deep" },
    };

    [Theory]
    [MemberData(nameof(BadCopies))]
    public void A_copy_that_cannot_be_made_is_refused_before_anything_is_written(string kind, string message)
    {
        var files = new DiskUserFiles(Repo.TempDir("copies"));
        _ = files.List("Documents");
        var source = Path.Combine(files.Root, "Documents", "notes.txt");
        // The source becomes a folder named notes.txt with a chain of FolderDepth + 1 folders
        // inside, just past the depth allowed.
        if (kind == "deep") Directory.CreateDirectory(Path.Combine([source, .. Enumerable.Repeat("d", FileLimits.FolderDepth + 1)]));
        else Make(kind, source, 0);
        var ex = Assert.Throws<UserFileException>(() => files.Copy("Documents/notes.txt", "Desktop/notes.txt"));
        Assert.Equal(FileFault.Other, ex.Fault);
        Assert.Equal(message, ex.Message);
        // An empty Desktop shows that the whole source was checked first. A copy that failed
        // midway would have left a notes.txt here.
        Assert.Empty(files.List("Desktop"));
    }

    /// <summary>
    /// A pipe that is itself the source is refused, as above, but one met inside a folder is
    /// skipped and the rest of the copy goes on.
    /// </summary>
    [Fact]
    public void A_folder_copied_leaves_its_pipes_behind_and_keeps_its_files()
    {
        var files = new DiskUserFiles(Repo.TempDir("copypipe"));
        _ = files.List("Documents");
        var folder = Path.Combine(files.Root, "Documents", "work");
        Directory.CreateDirectory(Path.Combine(folder, "deeper"));
        File.WriteAllText(Path.Combine(folder, "deeper", "plan.txt"), "plan");
        Make("pipe", Path.Combine(folder, "queue"), 0);
        files.Copy("Documents/work", "Desktop/work");
        Assert.Equal("plan", File.ReadAllText(Path.Combine(files.Root, "Desktop", "work", "deeper", "plan.txt")));
        // The list has to match exactly, so a queue entry of any sort in the copy would fail it.
        Assert.Equal(["deeper"], files.List("Desktop/work").Select(e => e.Name));
    }

    /// <summary>
    /// The answer is compared whole, not by fragment, and the 4096 MB is written out, so it must
    /// change together with FileLimits.ClipBytes.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("device", "not a regular file")]
    [InlineData("pipe", "not a regular file")]
    [InlineData("link to a device", "not a regular file")]
    [InlineData("oversized", "larger than the 4096 MB allowed")]
    public void A_music_file_that_cannot_be_used_is_never_handed_to_the_decoder(string kind, string reason)
    {
        var path = Make(kind, Path.Combine(Repo.TempDir("music"), "song.ogg"), FileLimits.ClipBytes);
        Assert.Equal(reason, Retrodesk.Host.Video.LibVlcMediaService.Unopenable(path));
    }
}
