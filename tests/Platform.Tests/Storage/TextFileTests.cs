/*
 * Checks TextFile.ReadBytes against real file system entries in a temporary directory. Refused
 * pairs each kind of entry with a fragment of the expected reason; the theory creates that entry
 * at Named and expects a one-line IOException. The last test pins the accepting side, with a file
 * of exactly Limit bytes read directly and through a link.
 */
using System.Diagnostics;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Tests.Storage;

/// <summary>Files named on the command line: only a regular file of bounded size is ever opened.</summary>
public sealed class TextFileTests : IDisposable
{
    /// <summary>
    /// Small enough to test both sides of the boundary cheaply: 64 bytes are read, 65 are refused.
    /// </summary>
    private const long Limit = 64;

    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-textfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Named => Path.Join(_dir, "run.json");

    public static TheoryData<string, string> Refused()
    {
        var rows = new TheoryData<string, string>
        {
            { "missing", "there is no such file" },
            { "folder", "it is a folder" },
            { "empty", "it is empty or not a regular file" },
            { "oversized", $"more than the {Limit} a replay may" },
            { "dangling link", "which does not exist" },
        };
        if (!OperatingSystem.IsWindows())
        {
            // A pipe blocks the opening until a writer comes, and /dev/zero never ends: both must be refused unopened.
            rows.Add("named pipe", "it is empty or not a regular file");
            rows.Add("link to /dev/zero", "it is empty or not a regular file");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task What_is_not_a_regular_file_of_bounded_size_is_refused_in_one_sentence_without_reading_it(string entry, string reason)
    {
        // "missing" has no case here, since creating nothing is its setup.
        switch (entry)
        {
            case "folder":
                Directory.CreateDirectory(Named);
                break;
            case "empty":
                File.WriteAllBytes(Named, []);
                break;
            case "oversized":
                File.WriteAllBytes(Named, new byte[Limit + 1]);
                break;
            case "dangling link":
                File.CreateSymbolicLink(Named, Path.Join(_dir, "gone.json"));
                break;
            case "named pipe":
                // .NET has no call for making a named pipe in the file system, so the Unix tool
                // does it, and must finish before the read starts.
                using (Process mkfifo = Process.Start("mkfifo", [Named]))
                {
                    await mkfifo.WaitForExitAsync();
                }
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(Named, "/dev/zero");
                break;
        }

        // A read that opened the pipe would never return: it is given up after a while, not waited for.
        Task<byte[]> read = Task.Run(() => TextFile.ReadBytes(Named, "replay", Limit));
        IOException e = await Assert.ThrowsAnyAsync<IOException>(() => read.WaitAsync(TimeSpan.FromSeconds(30)));

        // The message names the purpose and the path passed in, then gives the reason, all on one
        // line ending in a full stop.
        Assert.StartsWith($"Cannot read the replay {Named}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        Assert.EndsWith(".", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_regular_file_up_to_the_limit_is_read_whole_also_through_a_link()
    {
        // The bytes 0 to 63 all differ, so a cut or reordered read would be seen.
        byte[] bytes = [.. Enumerable.Range(0, (int)Limit).Select(i => (byte)i)];
        string target = Path.Join(_dir, "elsewhere.json");
        File.WriteAllBytes(target, bytes);
        File.CreateSymbolicLink(Named, target);

        Assert.Equal(bytes, TextFile.ReadBytes(target, "replay", Limit));
        // The link must be judged by the file it leads to, not refused for being a link.
        Assert.Equal(bytes, TextFile.ReadBytes(Named, "replay", Limit));
    }
}
