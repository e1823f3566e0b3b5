/*
 * Lends rows to the pages and takes them back, so a redraw reuses scene objects.
 */
using Orv.Engine;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>Rows made from one template, kept inactive when released and taken again before new ones are made.</summary>
public sealed class RowPool<T> where T : Component
{
    private readonly Stack<T> _free = new();

    public Template? Template { get; set; }

    public T? Take(World world, Transform parent)
    {
        while (_free.Count > 0)
        {
            var row = _free.Pop();
            // A row can be destroyed with its former parent while it waits here, so it is dropped
            // and the next one tried.
            if (row.SceneObject.IsDestroyed) continue;
            row.SceneObject.Transform.SetParent(parent, false);
            row.SceneObject.SetActive(true);
            // Puts a reused row at the end, as rows must follow the order in which they are taken.
            row.SceneObject.Transform.SetAsLastSibling();
            return row;
        }
        if (Template == null) return null;
        return world.Instantiate(Template, parent).GetComponent<T>();
    }

    public void Release(T row)
    {
        if (row.SceneObject.IsDestroyed) return;
        row.SceneObject.SetActive(false);
        _free.Push(row);
    }

    public void ReleaseAll(List<T> rows)
    {
        foreach (var row in rows) Release(row);
        // Empties the caller's own list, so no row is released twice.
        rows.Clear();
    }
}
