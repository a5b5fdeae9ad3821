using System.Text;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Scenes.Files;

/// <summary>How long a name content may give a file: what the file systems take is taken, one more is refused by name.</summary>
public sealed class ContentPathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("feverboard-content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A path of exactly <paramref name="length"/> characters, of folders and a file name no longer than <paramref name="segment"/>.</summary>
    private static string PathOf(int length, int segment)
    {
        var path = new StringBuilder();
        while (path.Length < length)
        {
            if (path.Length > 0)
            {
                path.Append('/');
            }
            path.Append('n', Math.Min(segment, length - path.Length));
        }
        return path.ToString();
    }

    [Theory]
    [InlineData(255, 255, null)]
    [InlineData(256, 256, "longer than the 255 characters a file name may have")]
    [InlineData(300, 256, "longer than the 255 characters a file name may have")]
    [InlineData(1024, 200, null)]
    [InlineData(1025, 200, "longer than the 1024 characters a path may have")]
    public void A_name_or_path_longer_than_a_file_system_takes_is_refused_in_a_sentence_naming_the_limit(int length, int segment, string? problem)
    {
        var files = new ContentFiles(_root);
        string path = PathOf(length, segment);
        Assert.Equal(length, path.Length);

        string? found = files.PathProblem(path);

        if (problem is null)
        {
            Assert.Null(found);
            return;
        }
        Assert.NotNull(found);
        Assert.Contains(problem, found, StringComparison.Ordinal);
        Assert.False(files.HasFile(path));
    }
}
