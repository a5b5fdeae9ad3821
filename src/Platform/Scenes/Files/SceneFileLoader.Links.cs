namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// Where a template file names another template: as an instance it contains, or as a reference a component holds
/// (and may spawn while the game runs). <paramref name="From"/> and <paramref name="To"/> are template names.
/// </summary>
public sealed record TemplateLink(string From, string To, string File, int Line, string JsonPath)
{
    /// <summary>An error at the place the link is written.</summary>
    public SceneFileException Error(string problem) => new(File, Line, JsonPath, problem);
}

public sealed partial class SceneFileLoader
{
    private readonly Dictionary<string, List<TemplateLink>> _links = new(StringComparer.Ordinal);

    /// <summary>The name of the file <paramref name="template"/> was read from, or null when it is not one of this loader's templates.</summary>
    public string? TemplateNameOf(SceneObject template)
    {
        foreach ((string name, SceneObject made) in _templates)
        {
            if (ReferenceEquals(made, template))
            {
                return name;
            }
        }
        return null;
    }

    /// <summary>The links written in the template <paramref name="name"/>'s file that the loader has read, in file order.</summary>
    public IReadOnlyList<TemplateLink> LinksOf(string name) => _links.TryGetValue(name, out List<TemplateLink>? links) ? links : [];

    // Recorded as each file is read: only templates can be spawned, so links written in scene files are not kept.
    internal void RecordLink(JsonNode at, string to)
    {
        string prefix = DisplayPath("templates/");
        if (!at.File.StartsWith(prefix, StringComparison.Ordinal) || !at.File.EndsWith(".json", StringComparison.Ordinal))
        {
            return;
        }
        string from = at.File[prefix.Length..^".json".Length];
        if (!_links.TryGetValue(from, out List<TemplateLink>? links))
        {
            _links[from] = links = [];
        }
        if (!links.Exists(l => l.To == to))
        {
            links.Add(new TemplateLink(from, to, at.File, at.Line, at.Path));
        }
    }

    /// <summary>
    /// The first loop among the templates read so far, following their links and <paramref name="spawns"/> (what a
    /// template's components make while the game runs from tables elsewhere, which no link of its file shows): the
    /// links in order, the last one closing the loop; null when there is none. A template that only refers to itself
    /// (a copy that may make copies of itself when asked) is not a loop.
    /// </summary>
    public IReadOnlyList<TemplateLink>? FindTemplateLoop(Func<string, IEnumerable<TemplateLink>>? spawns = null)
    {
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: on the path; true: done
        var path = new List<TemplateLink>();
        foreach (string start in _links.Keys.Order(StringComparer.Ordinal).ToList())
        {
            if (!state.ContainsKey(start) && Visit(start, state, path, spawns) is { } loop)
            {
                return loop;
            }
        }
        return null;
    }

    // Depth first with an explicit stack of links, so a long chain of templates cannot exhaust the call stack.
    private List<TemplateLink>? Visit(string start, Dictionary<string, bool> state, List<TemplateLink> path, Func<string, IEnumerable<TemplateLink>>? spawns)
    {
        var pending = new Stack<(string Name, IEnumerator<TemplateLink> Next)>();
        state[start] = false;
        pending.Push((start, Outgoing(start, spawns).GetEnumerator()));
        while (pending.Count > 0)
        {
            (string name, IEnumerator<TemplateLink> next) = pending.Peek();
            if (!next.MoveNext())
            {
                state[name] = true;
                pending.Pop();
                if (path.Count > 0)
                {
                    path.RemoveAt(path.Count - 1);
                }
                continue;
            }
            TemplateLink link = next.Current;
            if (link.To == link.From)
            {
                continue;
            }
            if (state.TryGetValue(link.To, out bool done))
            {
                if (!done)
                {
                    int first = path.FindIndex(l => l.From == link.To);
                    return [.. path.Skip(first < 0 ? path.Count : first), link];
                }
                continue;
            }
            path.Add(link);
            state[link.To] = false;
            pending.Push((link.To, Outgoing(link.To, spawns).GetEnumerator()));
        }
        return null;
    }

    private IEnumerable<TemplateLink> Outgoing(string name, Func<string, IEnumerable<TemplateLink>>? spawns) =>
        spawns is null ? LinksOf(name) : LinksOf(name).Concat(spawns(name));

    /// <summary>Throws at the link that closes the first loop <see cref="FindTemplateLoop"/> finds.</summary>
    /// <exception cref="SceneFileException">A loop: at the link that closes it, naming the templates along it.</exception>
    public void CheckTemplateLoops(Func<string, IEnumerable<TemplateLink>>? spawns = null, string? spawnedHow = null)
    {
        if (FindTemplateLoop(spawns) is not { } loop)
        {
            return;
        }
        TemplateLink closing = loop[^1];
        string chain = string.Join(" -> ", loop.Select(l => Diagnostics.Quote.Text(l.From)).Append(Diagnostics.Quote.Text(closing.To)));
        throw closing.Error($"this link to the template {Diagnostics.Quote.Text(closing.To)} closes a loop of templates ({chain}){spawnedHow}: making one would make the others for ever");
    }
}
