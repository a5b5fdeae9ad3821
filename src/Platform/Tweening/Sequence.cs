namespace FeverBoard.Platform.Tweening;

/// <summary>
/// A timeline of tweens, nested sequences and callbacks placed by <see cref="Append"/>, <see cref="Join"/>,
/// <see cref="Insert"/> and friends. Items run in time order; a sequence owns the tweens put into it and
/// plays, loops, restarts and dies as one. Its own ease is linear unless set.
/// </summary>
/// <remarks>
/// Items are added before the sequence starts (it starts by itself in the next tween update unless paused)
/// and never to a sequence that is itself nested. Incremental loops run as restart loops.
/// </remarks>
public sealed class Sequence : Tween
{
    private const double BeforeStart = -1d;

    private readonly List<Item> _items = [];
    private double _lastStart;
    private double _position = BeforeStart;

    internal Sequence()
    {
    }

    /// <summary>Number of tweens, intervals excluded, and callbacks on the timeline.</summary>
    internal int ItemCount => _items.Count;

    /// <summary>Puts <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Puts <paramref name="tween"/> at the start time of the item added last (tween, interval or callback).</summary>
    public Sequence Join(Tween tween)
    {
        CheckEditable();
        CheckChild(tween);
        double at = _lastStart;
        Add(at, tween);
        _lastStart = at;
        return this;
    }

    /// <summary>Puts <paramref name="tween"/> at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(CheckTime(time), tween);

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckEditable();
        _lastStart = Duration;
        Duration += CheckTime(seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end; it runs each time playback passes it.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(Duration, callback);

    /// <summary>Adds a callback at <paramref name="time"/> seconds from the sequence's start.</summary>
    internal Sequence InsertCallback(float time, Action callback) => PlaceCallback(CheckTime(time), callback);

    /// <summary>Adds a callback at the start time of the item added last.</summary>
    internal Sequence JoinCallback(Action callback) => PlaceCallback(_lastStart, callback);

    internal void Setup()
    {
        _items.Clear();
        _lastStart = 0d;
        _position = BeforeStart;
        Ease = Ease.Linear;
    }

    /// <summary>Kills and hands back the nested tweens for recycling.</summary>
    internal void CollectChildren(List<Tween> into)
    {
        foreach (Item item in _items)
        {
            if (item.Tween is { } t)
            {
                into.Add(t);
            }
        }
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        foreach (Item item in _items)
        {
            item.Tween?.ReleaseReferences();
        }
        _items.Clear();
    }

    private protected override void OnStartup()
    {
    }

    private protected override void Apply(int loop, double normalized, bool callbacks)
    {
        bool linear = EaseCurve is null && EaseFunction is null && Ease == Ease.Linear;
        double to = linear ? normalized * Duration : EvaluateEase((float)normalized) * (double)Duration;
        double from = _position;
        _position = to;
        if (to > from)
        {
            Forward(from, to, callbacks);
        }
        else if (to < from)
        {
            Backward(from, to, callbacks);
        }
    }

    private protected override void RewindToStart()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Tween?.RewindCore(includeDelay: false);
        }
        _position = BeforeStart;
    }

    private protected override void OnLoopWrapped(bool forward)
    {
        if (LoopType == LoopType.Yoyo)
        {
            return;
        }
        if (forward)
        {
            RewindToStart();
            return;
        }
        // Going back into the previous loop: the items stand as that loop left them, at their ends.
        foreach (Item item in _items)
        {
            item.Tween?.GotoFromParent(item.End - item.Start, forward: true, callbacks: false);
        }
        _position = Duration + 1d;
    }

    private protected override void OnKilled()
    {
        foreach (Item item in _items)
        {
            item.Tween?.KillCore();
        }
    }

    /// <summary>
    /// Plays from <paramref name="from"/> to <paramref name="to"/> in stretches that end at each item's start or
    /// end, so what happens at an earlier time (a tween's completion, a callback) runs before what happens later,
    /// even when one frame spans several items.
    /// </summary>
    private void Forward(double from, double to, bool callbacks)
    {
        double at = from;
        while (IsActive)
        {
            double next = to;
            foreach (Item item in _items)
            {
                if (item.Start > at && item.Start < next)
                {
                    next = item.Start;
                }
                if (item.End > at && item.End < next)
                {
                    next = item.End;
                }
            }
            ForwardStretch(at, next, callbacks);
            if (next >= to)
            {
                return;
            }
            at = next;
        }
    }

    private void Backward(double from, double to, bool callbacks)
    {
        double at = from;
        while (IsActive)
        {
            double next = to;
            foreach (Item item in _items)
            {
                if (item.Start < at && item.Start > next)
                {
                    next = item.Start;
                }
                if (item.End < at && item.End > next)
                {
                    next = item.End;
                }
            }
            BackwardStretch(at, next, callbacks);
            if (next <= to)
            {
                return;
            }
            at = next;
        }
    }

    /// <summary>One stretch with no item boundary inside it: items in start order, each moved to the stretch's end.</summary>
    private void ForwardStretch(double from, double to, bool callbacks)
    {
        for (int i = 0; i < _items.Count && IsActive; i++)
        {
            Item item = _items[i];
            if (item.Tween is { } t)
            {
                if (to >= item.Start && from < item.End)
                {
                    t.GotoFromParent(Math.Min(to, item.End) - item.Start, forward: true, callbacks);
                }
            }
            else if (callbacks && from < item.Start && item.Start <= to)
            {
                Invoke(item.Callback);
            }
        }
    }

    private void BackwardStretch(double from, double to, bool callbacks)
    {
        for (int i = _items.Count - 1; i >= 0 && IsActive; i--)
        {
            Item item = _items[i];
            if (item.Tween is { } t)
            {
                if (from > item.Start && to < item.End)
                {
                    t.GotoFromParent(Math.Max(to - item.Start, 0d), forward: false, callbacks);
                }
            }
            else if (callbacks && to <= item.Start && item.Start < from)
            {
                Invoke(item.Callback);
            }
        }
    }

    private Sequence Place(double at, Tween tween)
    {
        CheckEditable();
        CheckChild(tween);
        Add(at, tween);
        _lastStart = at;
        return this;
    }

    private Sequence PlaceCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckEditable();
        AddSorted(new Item(at, at, null, callback));
        _lastStart = at;
        Duration = (float)Math.Max(Duration, at);
        return this;
    }

    private void Add(double at, Tween tween)
    {
        double start = at + tween.Delay;
        double end = start + tween.FullDuration;
        tween.Parent = this;
        tween.StopForNesting();
        AddSorted(new Item(start, end, tween, null));
        Duration = (float)Math.Max(Duration, end);
        TweenEngine.MarkDirty();
    }

    /// <summary>Keeps items ordered by start time; items at the same time stay in the order they were added.</summary>
    private void AddSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start)
        {
            i--;
        }
        _items.Insert(i, item);
    }

    private void CheckEditable()
    {
        if (!IsActive)
        {
            throw new InvalidOperationException("Cannot add to a sequence that has been killed.");
        }
        if (HasStarted || IsNested)
        {
            throw new InvalidOperationException("Cannot add to a sequence that has started playing or is nested in another.");
        }
    }

    private void CheckChild(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this)
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }
        if (tween.TweenEngine != TweenEngine)
        {
            throw new ArgumentException("The tween belongs to another engine.", nameof(tween));
        }
        if (!tween.IsActive || tween.IsNested || tween.HasStarted)
        {
            throw new ArgumentException("Only a live tween that has not started and is in no other sequence can be added.", nameof(tween));
        }
        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween that loops forever has no end to place in a sequence.", nameof(tween));
        }
    }

    private static float CheckTime(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0f
            ? seconds
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times in a sequence are finite and not negative.");

    private readonly record struct Item(double Start, double End, Tween? Tween, Action? Callback);
}
