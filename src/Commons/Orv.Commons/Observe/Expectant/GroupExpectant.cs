/*
 * Builds composite latches out of member latches. Callers add members through with and finish with
 * build; until then, members becoming ready cause no evaluation. Each waiting member gets the
 * group's shared check callback, so every member that becomes ready re-evaluates the And or Or
 * condition. Once the condition holds, setReady detaches from the members and opens the inner
 * latch, which serves the group's own subscribers.
 */
namespace observe.expectant;

/// <summary>Latches that combine member latches: all of them (<see cref="And"/>) or any of them (<see cref="Or"/>).</summary>
public static class GroupExpectant
{
    public abstract class AbstractGroupExpectant<T> : IConcreteExpectant where T : AbstractGroupExpectant<T>
    {
        protected HashSet<IExpectant>? expectants = new();
        private readonly Expectant _ready = new();
        /// <summary>
        /// One stored delegate serves as both key and callback on the members, so the removal in
        /// setReady names the same key as the subscription in with.
        /// </summary>
        private readonly Action _doCheck;
        private bool _builded;

        protected AbstractGroupExpectant() => _doCheck = doCheck;

        public void destroy() => _ready.destroy();
        public bool unsubscribe(object key) => _ready.unsubscribe(key);
        public bool onReady(Action callback) => _ready.onReady(callback);
        public bool onReady(object key, Action callback) => _ready.onReady(key, callback);
        public bool isReady(Action callback, bool subscribe) => _ready.isReady(callback, subscribe);
        public bool isReady(object key, Action? callback, bool subscribe) => _ready.isReady(key, callback, subscribe);
        public bool isReady() => _ready.isReady();

        /// <summary>
        /// Adding a member twice subscribes once. A member that is already ready gets no
        /// subscription; the check made by build takes it into account. A group that is already
        /// ready refuses new members.
        /// </summary>
        public T with(IExpectant expectant)
        {
            ArgumentNullException.ThrowIfNull(expectant);
            if (_ready.isReady()) throw new Exception("expectant already completed");
            // A group that completed and was destroyed afterwards has no member set any more.
            if (expectants != null && expectants.Add(expectant) && !expectant.isReady())
            {
                expectant.isReady(_doCheck, true);
            }
            return (T)this;
        }

        public virtual IExpectant build()
        {
            _builded = true;
            check();
            return this;
        }

        protected abstract void check();

        private void doCheck()
        {
            if (_builded) check();
        }

        protected void setReady()
        {
            if (expectants != null)
            {
                // Unsubscribing before the set is dropped keeps members that are still waiting, as
                // an Or group can have, from calling back into a finished group.
                foreach (var member in expectants) member.isReady(_doCheck, false);
                expectants.Clear();
                expectants = null;
            }
            _ready.setReady();
        }
    }

    /// <summary>Ready when every member is ready (an empty group is ready once built).</summary>
    public sealed class And : AbstractGroupExpectant<And>
    {
        private const int PruneThreshold = 20;
        private HashSet<IExpectant>? _completed;

        public override IExpectant build()
        {
            // Only groups with more than 20 members at build time track finished ones; smaller
            // groups rescan all of them on each check.
            if (expectants != null && expectants.Count > PruneThreshold) _completed = new HashSet<IExpectant>();
            return base.build();
        }

        protected override void check()
        {
            if (expectants == null) return;
            foreach (var member in expectants)
            {
                if (member.isReady())
                {
                    _completed?.Add(member);
                    continue;
                }
                if (_completed != null && _completed.Count > 0)
                {
                    // Dropping finished members shortens the next scan: if 10 of 25 are found
                    // ready before a waiting one, 15 remain. Changing the set inside the loop
                    // works only because the method returns before the enumerator moves again.
                    expectants.ExceptWith(_completed);
                    _completed.Clear();
                }
                return;
            }
            _completed = null;
            setReady();
        }
    }

    /// <summary>Ready when any member is ready (an empty group never is).</summary>
    public sealed class Or : AbstractGroupExpectant<Or>
    {
        protected override void check()
        {
            if (expectants == null) return;
            foreach (var member in expectants)
            {
                if (member.isReady())
                {
                    // setReady clears the set being enumerated, so the return must follow
                    // directly.
                    setReady();
                    return;
                }
            }
        }
    }
}
