/*
 * Checks the bounded queue first on one thread, for capacity, order and refusal when full, and
 * then between a producer and a consumer thread, for lost, repeated or reordered items.
 */
using Runtime.Audio;

namespace Runtime.Tests.Audio;

public class SingleProducerQueueTests
{
    [Fact]
    public void Items_come_out_in_order_and_a_full_queue_refuses()
    {
        // Asking for 3 gives room for 4, so the fifth item is refused until a dequeue makes room.
        var queue = new SingleProducerQueue<int>(3);
        Assert.Equal(4, queue.Capacity);
        for (int i = 0; i < 4; i++) Assert.True(queue.TryEnqueue(i));
        Assert.False(queue.TryEnqueue(9));
        Assert.True(queue.TryDequeue(out int a));
        Assert.True(queue.TryEnqueue(4));
        var rest = new List<int>();
        while (queue.TryDequeue(out int v)) rest.Add(v);
        Assert.Equal(0, a);
        Assert.Equal([1, 2, 3, 4], rest);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void A_producer_and_a_consumer_thread_hand_over_every_item_once_in_order()
    {
        var queue = new SingleProducerQueue<int>(64);
        const int count = 200_000;
        var producer = new Thread(() =>
        {
            // The index moves on only when the item was taken, so a full queue makes the producer
            // retry the same number.
            for (int i = 0; i < count;)
                if (queue.TryEnqueue(i)) i++;
        });
        producer.Start();
        int expected = 0;
        while (expected < count)
        {
            if (!queue.TryDequeue(out int v)) continue;
            Assert.Equal(expected, v);
            expected++;
        }
        producer.Join();
    }
}
