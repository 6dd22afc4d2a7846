using System.Runtime.CompilerServices;

namespace Brimtoll;

/// <summary>
/// The parked polls of one period, in buckets of the polls that fall due together, in due order. Every poll
/// of the queue waits the same time from the frame it was armed in, and real time only grows, so a new poll
/// joins the last bucket or a new one behind it. A due bucket is tested as a whole: its unchanged polls all
/// wait one more period, so the bucket moves to the back without moving its polls, and only the changed ones
/// leave it.
/// </summary>
internal sealed class SetterPollQueue
{
    private Bucket?[] _ring = new Bucket?[8];
    private int _head;
    private int _buckets;
    private readonly Stack<Bucket> _spare = new();

    /// <param name="seconds">The period of every poll of the queue.</param>
    /// <param name="objectSetters">
    /// Every owner is exactly a <see cref="GameObjectActiveSetter"/>: the most numerous setters, polled every
    /// 0.05 s. Their test is called directly rather than through the virtual slot: a virtual call reads the
    /// setter's type from the head of the object, one more memory line per poll than the fields the test reads.
    /// </param>
    public SetterPollQueue(float seconds, bool objectSetters)
    {
        Seconds = seconds;
        ObjectSetters = objectSetters;
    }

    public float Seconds { get; }

    public bool ObjectSetters { get; }

    /// <summary>Parked polls.</summary>
    public int Count { get; private set; }

    public void Add(SetterPoll poll)
    {
        var last = _buckets > 0 ? _ring[(_head + _buckets - 1) & (_ring.Length - 1)]! : null;
        if (last is null || last.Due != poll.Due)
        {
            last = _spare.Count > 0 ? _spare.Pop() : new Bucket();
            last.Due = poll.Due;
            // Its polls were parked by watches that had just found their setter present.
            last.SweptAt = Setter.Deaths;
            Push(last);
        }
        last.Add(poll);
        Count++;
    }

    /// <summary>
    /// Tests the polls due at <paramref name="now"/> (those parked before this pass) and hands each changed one
    /// to <paramref name="wake"/>; a test that throws hands its poll to <paramref name="fail"/>, and the pass goes
    /// on. A bucket not tested since a setter was destroyed anywhere also asks each setter whether its watch is
    /// over, so that the watches of missing setters end.
    /// </summary>
    public void Run(double now, Action<SetterPoll> wake, Action<SetterPoll, Exception> fail)
    {
        int deaths = Setter.Deaths;
        for (int b = _buckets; b > 0 && _buckets > 0; b--)
        {
            var bucket = _ring[_head]!;
            if (bucket.Due > now)
                return;
            _ring[_head] = null;
            _head = (_head + 1) & (_ring.Length - 1);
            _buckets--;
            bucket.Due = now + Seconds;
            var test = bucket.SweptAt != deaths ? Test.Sweep : ObjectSetters ? Test.ObjectSetter : Test.Steady;
            bucket.SweptAt = deaths;
            int count = bucket.Count;
            int kept = bucket.Run(test, wake, fail);
            Count -= count - kept;
            if (kept > 0)
                Push(bucket);
            else
                _spare.Push(bucket);
        }
    }

    /// <summary>Takes every parked poll out, in due order.</summary>
    public void Clear(Action<SetterPoll> each)
    {
        while (_buckets > 0)
        {
            var bucket = _ring[_head]!;
            _ring[_head] = null;
            _head = (_head + 1) & (_ring.Length - 1);
            _buckets--;
            for (int k = 0; k < bucket.Count; k++)
                each(bucket.Polls[k]);
            bucket.Keep(0);
            _spare.Push(bucket);
        }
        Count = 0;
    }

    private void Push(Bucket bucket)
    {
        if (_buckets == _ring.Length)
        {
            var bigger = new Bucket?[_ring.Length * 2];
            for (int k = 0; k < _buckets; k++)
                bigger[k] = _ring[(_head + k) & (_ring.Length - 1)];
            _ring = bigger;
            _head = 0;
        }
        _ring[(_head + _buckets) & (_ring.Length - 1)] = bucket;
        _buckets++;
    }

    private enum Test
    {
        /// <summary>The setter's own steady test.</summary>
        Steady,
        /// <summary>The same for an exact <see cref="GameObjectActiveSetter"/>, called directly.</summary>
        ObjectSetter,
        /// <summary>Whether the watch is over, then the steady test.</summary>
        Sweep,
    }

    private sealed class Bucket
    {
        public double Due;
        public int SweptAt;
        public int Count;

        // The owners apart from their polls: a steady pass reads only the owners, and the setters and bindings behind them.
        public Setter[] Owners = new Setter[16];
        public SetterPoll[] Polls = new SetterPoll[16];

        public void Add(SetterPoll poll)
        {
            if (Count == Owners.Length)
            {
                Array.Resize(ref Owners, Count * 2);
                Array.Resize(ref Polls, Count * 2);
            }
            Owners[Count] = poll.Owner;
            Polls[Count] = poll;
            Count++;
        }

        /// <summary>
        /// Tests every poll; the unchanged ones stay, in order, at the front (their wait is the bucket's), the
        /// rest are handed on. Returns how many were kept.
        /// </summary>
        public int Run(Test test, Action<SetterPoll> wake, Action<SetterPoll, Exception> fail)
        {
            _cursor = 0;
            _removed = 0;
            while (_cursor < Count)
            {
                // The protected region stays out of the scanning loop: around it, it costs the loop a third of its speed.
                try
                {
                    Scan(test, wake);
                }
                catch (Exception ex)
                {
                    _removed++;
                    fail(Polls[_cursor], ex);
                    _cursor++;
                }
            }
            int kept = Count - _removed;
            Keep(kept);
            return kept;
        }

        // Where the scan is, for the handler when a test throws, and how many polls have left the bucket.
        private int _cursor;
        private int _removed;

        private void Scan(Test test, Action<SetterPoll> wake)
        {
            // One loop per kind of test, so that the steady loop holds nothing but the test itself.
            var owners = Owners;
            int count = Count;
            int k = _cursor;
            switch (test)
            {
                case Test.ObjectSetter:
                    for (; k < count; k++)
                    {
                        _cursor = k;
                        Sort(k, Unsafe.As<GameObjectActiveSetter>(owners[k]).IsSteady(), wake);
                    }
                    break;
                case Test.Steady:
                    for (; k < count; k++)
                    {
                        _cursor = k;
                        Sort(k, owners[k].IsUnchanged(), wake);
                    }
                    break;
                default:
                    for (; k < count; k++)
                    {
                        _cursor = k;
                        var owner = owners[k];
                        Sort(k, !owner.IsWatchOver() && owner.IsUnchanged(), wake);
                    }
                    break;
            }
            _cursor = count;
        }

        /// <summary>Keeps an unchanged poll (moved up over those that left) or hands a changed one on.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Sort(int k, bool unchanged, Action<SetterPoll> wake)
        {
            if (!unchanged)
            {
                _removed++;
                wake(Polls[k]);
            }
            else if (_removed != 0)
            {
                Move(k, k - _removed);
            }
        }

        private void Move(int from, int to)
        {
            Owners[to] = Owners[from];
            Polls[to] = Polls[from];
        }

        /// <summary>Keeps the first <paramref name="kept"/> polls and forgets the rest.</summary>
        public void Keep(int kept)
        {
            if (kept < Count)
            {
                Array.Clear(Owners, kept, Count - kept);
                Array.Clear(Polls, kept, Count - kept);
            }
            Count = kept;
        }
    }
}
