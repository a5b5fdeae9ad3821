/*
 * Exercises ContentCopy on a small source folder with build.json and scenes/Game.json, which the
 * constructor writes before each test case and Dispose deletes after it. One test follows an edit
 * through the copy, the source and the disposal; the other tries paths that lead out of the copy.
 */
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Scenes.Files;

/// <summary>A scratch copy of a content folder: edits reach the copy only, stay inside it, and go with it.</summary>
public sealed class ContentCopyTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("feverboard-copy-src-").FullName;

    public ContentCopyTests()
    {
        Directory.CreateDirectory(Path.Join(_content, "scenes"));
        File.WriteAllText(Path.Join(_content, "scenes", "Game.json"), "{ \"name\": \"Game\" }");
        File.WriteAllText(Path.Join(_content, "build.json"), "{}");
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void An_edit_reaches_the_copy_only_and_the_copy_goes_when_disposed()
    {
        string root;
        using (var copy = new ContentCopy(_content, "feverboard-copy-"))
        {
            // Kept outside the using block, because the folder is looked for again after the copy
            // has been disposed.
            root = copy.Root;
            Assert.Equal("{}", copy.ReadText("build.json"));
            copy.WriteText("scenes/Game.json", "{ \"name\": \"Edited\" }");

            Assert.Equal("{ \"name\": \"Edited\" }", copy.ReadText("scenes/Game.json"));
            Assert.Equal("{ \"name\": \"Game\" }", File.ReadAllText(Path.Join(_content, "scenes", "Game.json")));
            Assert.Null(copy.ReadText("scenes/Missing.json"));
        }
        Assert.False(Directory.Exists(root));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/outside.json")]
    public void A_path_that_leaves_the_copy_is_refused(string relative)
    {
        using var copy = new ContentCopy(_content, "feverboard-copy-");

        Assert.Throws<ArgumentException>(() => copy.WriteText(relative, "{}"));
        // "../outside.json" would land beside the copy's root, so the root's parent is the folder
        // to look in.
        Assert.False(File.Exists(Path.Join(Path.GetDirectoryName(copy.Root), "outside.json")));
    }
}
