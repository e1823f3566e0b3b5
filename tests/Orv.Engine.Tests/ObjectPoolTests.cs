/*
 * Follows three arrays through a pool that keeps at most two, counting creations, gets and
 * destructions through the pool's callbacks.
 */
namespace Orv.Engine.Tests;

public class ObjectPoolTests
{
    [Fact]
    public void Released_objects_come_back_up_to_the_maximum_and_a_second_release_throws()
    {
        var made = 0;
        var taken = new List<int[]>();
        var destroyed = new List<int[]>();
        var pool = new ObjectPool<int[]>(() => new[] { made++ }, onGet: taken.Add, onDestroy: destroyed.Add, maxSize: 2);
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        Assert.Equal(3, pool.CountAll);
        Assert.Equal(3, taken.Count);
        pool.Release(a);
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        pool.Release(b);
        pool.Release(c); // the pool is full: destroyed
        Assert.Equal([c], destroyed);
        Assert.Equal(2, pool.CountInactive);
        // The last one released comes out first: b went in after a, and c was never kept.
        Assert.Same(b, pool.Get());
        Assert.Equal(3, made);
        pool.Clear();
        // Clearing drops the idle a; b is still out and stays counted.
        Assert.Equal(1, pool.CountAll);
        Assert.Equal(0, pool.CountInactive);
    }
}
