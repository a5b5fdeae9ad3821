/*
 * Checks how a singleton component is looked up: which instance is returned, when a cached result
 * gives way to a new search, and how duplicates are reported. Tests add components to scene
 * objects, read SharedInstance, and compare the result with the object they made. Error lines from
 * the engine's log are gathered in a list, so a test can also assert that nothing was reported.
 * The order of adding and looking up matters, because the first successful lookup fixes the
 * instance that later ones return.
 */
using FeverBoard.Game.Core;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Core;

internal sealed class OneOfAKind : CSingletonComponent<OneOfAKind>
{
}

/// <summary>
/// Despite its name this does not inherit from OneOfAKind; it closes the generic base over itself,
/// which makes it an independent singleton type.
/// </summary>
internal sealed class DerivedOneOfAKind : CSingletonComponent<DerivedOneOfAKind>
{
}

public sealed class SingletonComponentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class object per test, so each test starts with its own engine and
    /// an empty error list.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = [];

    public SingletonComponentTests() =>
        _host.Engine.Log.Listen((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                _errors.Add(line);
            }
        });

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    [Fact]
    public void TwoInstancesAreOneSetUpFailureLoggedOnceAndTheFirstIsKeptWithoutFurtherSearches()
    {
        // Both copies exist before the first lookup, so that search meets two and reports them;
        // the repeated lookups below must add no further line.
        OneOfAKind first = E.CreateObject("a").AddComponent<OneOfAKind>();
        E.CreateObject("b").AddComponent<OneOfAKind>();

        Assert.Same(first, OneOfAKind.SharedInstance);
        Assert.Same(first, OneOfAKind.SharedInstance);
        Assert.Same(first, OneOfAKind.SharedInstance);

        // The line names the type and where its copies are, once, without a level word of its own in front.
        const string line = "The loaded scenes hold 2 instances of OneOfAKind, on 'a', 'b', where the game expects one; every lookup uses the first.";
        Assert.Equal([line], _errors);
        Assert.Equal(1, E.SetupFailures);
        Assert.Equal(line, E.FirstSetupFailure);

        // Searched again (as after a scene load): the same copies are not counted twice.
        OneOfAKind.FindOrCreateInstance(E);
        Assert.Equal(1, E.SetupFailures);
    }

    [Fact]
    public void ASecondInstanceAddedWhileTheCachedOneLivesIsNeverSeen()
    {
        OneOfAKind first = E.CreateObject("a").AddComponent<OneOfAKind>();
        // This lookup comes before the second copy is added and caches the first. The later lookup
        // is answered without a search, which is why no duplicate error appears.
        Assert.Same(first, OneOfAKind.SharedInstance);
        E.CreateObject("b").AddComponent<OneOfAKind>();

        Assert.Same(first, OneOfAKind.SharedInstance);
        Assert.Empty(_errors);
    }

    [Fact]
    public void AfterTheCachedInstanceIsDestroyedTheNextAccessFindsTheNewOne()
    {
        SceneObject old = E.CreateObject("old");
        old.AddComponent<OneOfAKind>();
        Assert.NotNull(OneOfAKind.SharedInstance);
        // The object has to be gone before the next lookup, so it is destroyed immediately.
        E.DestroyImmediate(old);
        OneOfAKind replacement = E.CreateObject("new").AddComponent<OneOfAKind>();

        Assert.Same(replacement, OneOfAKind.SharedInstance);
    }

    [Fact]
    public void WithoutAnInstanceNothingIsCreatedAndOneAddedLaterIsFound()
    {
        Assert.Null(OneOfAKind.SharedInstance);
        Assert.Null(OneOfAKind.SharedInstance);
        Assert.Empty(E.FindObjectsOfType<OneOfAKind>());

        // An empty result is kept only while nothing is added: had it been kept for good, this one would stay unseen.
        OneOfAKind late = E.CreateObject("late").AddComponent<OneOfAKind>();
        Assert.Same(late, OneOfAKind.SharedInstance);
    }

    [Fact]
    public void AnInstanceOnAnInactiveObjectIsNotFound()
    {
        SceneObject o = E.CreateObject("hidden");
        o.AddComponent<OneOfAKind>();
        o.SetActive(false);

        Assert.Null(OneOfAKind.SharedInstance);
    }

    [Fact]
    public void AnInstanceWhoseObjectIsActivatedAfterAFruitlessSearchIsFound()
    {
        SceneObject parent = E.CreateObject("parent");
        OneOfAKind hidden = E.CreateObject("hidden", parent.Transform).AddComponent<OneOfAKind>();
        // Hiding the parent leaves the child's own active flag alone, so the test covers an
        // instance hidden and shown again through its ancestor. No component is added in between,
        // so activation by itself must end the remembered empty result.
        parent.SetActive(false);
        Assert.Null(OneOfAKind.SharedInstance);

        parent.SetActive(true);

        Assert.Same(hidden, OneOfAKind.SharedInstance);
    }

    [Fact]
    public void EachTypeHasItsOwnSlot()
    {
        OneOfAKind a = E.CreateObject("a").AddComponent<OneOfAKind>();
        DerivedOneOfAKind b = E.CreateObject("b").AddComponent<DerivedOneOfAKind>();

        Assert.Same(a, OneOfAKind.SharedInstance);
        Assert.Same(b, DerivedOneOfAKind.SharedInstance);
    }

    [Fact]
    public void AnInstanceCachedInAnotherEngineIsNotHandedOut()
    {
        OneOfAKind mine = E.CreateObject("a").AddComponent<OneOfAKind>();
        Assert.Same(mine, OneOfAKind.SharedInstanceIn(E));
        using var other = new HeadlessHost();

        // Creating the second host moves SharedInstance to that engine, where nothing has been
        // added yet. The first engine's instance is still alive and remains reachable through
        // SharedInstanceIn.
        Assert.Null(OneOfAKind.SharedInstance);
        OneOfAKind theirs = other.Engine.CreateObject("b").AddComponent<OneOfAKind>();
        Assert.Same(theirs, OneOfAKind.SharedInstance);
        Assert.Same(mine, OneOfAKind.SharedInstanceIn(E));
    }
}
