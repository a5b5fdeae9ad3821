/*
 * Checks the order in which CObjPool hands out, takes back and makes objects. The constructor
 * wires the pool's three hooks to a serial counter and a call log, which the tests compare with
 * the expected sequence. xUnit creates the class anew for each test, so serials start at 0 every
 * time.
 */
using FeverBoard.Game.Core;

namespace FeverBoard.Game.Tests.Core;

public sealed class ObjPoolTests
{
    private sealed class Item(int serial)
    {
        public int Serial { get; } = serial;
    }

    private readonly CObjPool<Item> _pool = new();
    private readonly List<string> _calls = [];
    private int _made;

    public ObjPoolTests()
    {
        // The serial is the order of making, so it tells a reused object from a new one.
        _pool.NewObjFunc = () => new Item(_made++);
        _pool.RemoveObjFunc = item => _calls.Add($"release {item.Serial}");
        _pool.AddListObjFunc = (item, index) => _calls.Add($"take {item.Serial} at {index}");
    }

    [Fact]
    public void PreMadeObjectsAreTakenInTheOrderTheyWereMadeBeforeNewOnesAreMade()
    {
        _pool.InitDefPool(3);
        // Pre-made objects pass through the release hook as they enter the pool.
        Assert.Equal(["release 0", "release 1", "release 2"], _calls);
        _calls.Clear();

        // One more than was pre-made, so the fourth has to come from the maker.
        Item[] taken = [_pool.AddObj(), _pool.AddObj(), _pool.AddObj(), _pool.AddObj()];

        Assert.Equal([0, 1, 2, 3], taken.Select(i => i.Serial));
        Assert.Equal(["take 0 at 0", "take 1 at 1", "take 2 at 2", "take 3 at 3"], _calls);
        Assert.Equal(taken, _pool.AllCurObj);
        Assert.Equal(4, _pool.CurAllObjCount);
    }

    [Fact]
    public void ARemovedObjectGoesToTheBackOfTheFreeQueue()
    {
        _pool.InitDefPool(1);
        Item a = _pool.AddObj();
        Item b = _pool.AddObj();
        // b goes back first and must come out first; a stack would return a.
        Assert.True(_pool.RemoveObj(b));
        Assert.True(_pool.RemoveObj(a));

        Assert.Same(b, _pool.AddObj());
        Assert.Same(a, _pool.AddObj());
        Assert.Equal(2, _made);
    }

    [Fact]
    public void RemovingAnObjectNotInUseReturnsFalseAndQueuesNothing()
    {
        Item a = _pool.AddObj();
        Assert.True(_pool.RemoveObj(a));
        // Cleared so that the log shows only what the two refused removals do.
        _calls.Clear();

        Assert.False(_pool.RemoveObj(a));
        Assert.False(_pool.RemoveObj(new Item(99)));

        Assert.Empty(_calls);
        Assert.Same(a, _pool.AddObj());
        // Queued once only: the next object has to be made.
        Assert.Equal(1, _pool.AddObj().Serial);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void InitDefPoolWithNoPositiveCountMakesNothing(int count)
    {
        _pool.InitDefPool(count);

        Assert.Equal(0, _made);
        Assert.Empty(_calls);
    }

    [Fact]
    public void APoolWithoutAMakerSaysSoWhenItHasToMakeAnObject()
    {
        var bare = new CObjPool<Item>();

        Assert.Throws<InvalidOperationException>(() => bare.AddObj());
        Assert.Throws<InvalidOperationException>(() => bare.InitDefPool(1));
    }
}
