using System.Collections;

namespace Orv.Engine;

/// <summary>
/// The components of one <see cref="SceneObject"/> in the order they were added. A view of the object, not a copy:
/// it shows additions and removals made after it was taken, and walking it with <c>foreach</c> allocates nothing.
/// </summary>
public readonly struct ComponentView : IReadOnlyList<Component>
{
    private readonly SceneObject? _owner;

    internal ComponentView(SceneObject owner) => _owner = owner;

    public int Count => _owner?.ComponentCount ?? 0;

    public Component this[int index] =>
        _owner != null ? _owner.ComponentAt(index) : throw new ArgumentOutOfRangeException(nameof(index));

    public Enumerator GetEnumerator() => new(_owner);

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the components by position; one added while walking is met when the walk reaches it.</summary>
    public struct Enumerator : IEnumerator<Component>
    {
        private readonly SceneObject? _owner;
        private int _index;

        internal Enumerator(SceneObject? owner)
        {
            _owner = owner;
            _index = -1;
        }

        public readonly Component Current => _owner!.ComponentAt(_index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => _owner != null && ++_index < _owner.ComponentCount;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
