/*
 * Checks the pool's limit, its first-in, first-out order and its callbacks, using strings as the
 * pooled objects.
 */
using Kestrel.HotFix.Binding;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

public sealed class ObjectPoolTests
{
    [Fact]
    public void The_pool_keeps_at_most_its_limit_once_each_and_hands_the_oldest_out_first()
    {
        var created = 0;
        var dequeued = new List<string>();
        var enqueued = new List<string>();
        var pool = new ObjectPool<string>();
        pool.Init(3, () => "new" + ++created, dequeued.Add, enqueued.Add);

        pool.Enqueue("a");
        pool.Enqueue("a");
        pool.Enqueue(null);
        pool.Enqueue("b");
        pool.Enqueue("c");
        pool.Enqueue("d");

        // The second "a", the null and "d", which comes when the pool already holds 3, are turned
        // away without reaching the enqueue callback.
        Assert.Equal(["a", "b", "c"], enqueued);
        // The first three calls empty the pool, so the fourth has to create "new1".
        Assert.Equal(["a", "b", "c", "new1"], [pool.Dequeue()!, pool.Dequeue()!, pool.Dequeue()!, pool.Dequeue()!]);
        // Only a newly created object passes through the dequeue callback.
        Assert.Equal(["new1"], dequeued);
    }

    [Fact]
    public void An_empty_pool_without_a_creation_callback_gives_null()
    {
        var pool = new ObjectPool<object>();
        pool.Init(3, null, null, null);

        Assert.Null(pool.Dequeue());
    }
}
