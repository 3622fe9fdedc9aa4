/*
 * Races two readers of one PaintTexture's Pixels, to check that the paint callback runs once and
 * that neither reader gets a half-filled buffer.
 */
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.Tests.Rendering;

public class PaintTextureTests
{
    [Fact]
    public async Task A_picture_read_from_two_threads_at_once_is_painted_once_and_both_see_it_finished()
    {
        for (int round = 0; round < 20; round++)
        {
            int paints = 0;
            using var started = new ManualResetEventSlim();
            var picture = new PaintTexture("test.picture", 64, 64, px =>
            {
                Interlocked.Increment(ref paints);
                started.Set();
                Thread.Sleep(5); // long enough for the other reader to arrive mid-paint
                Array.Fill(px, (byte)200);
            });
            var first = Task.Run(() => picture.Pixels);
            // The callback sets this event, so the second read begins after painting has begun;
            // the short sleep then keeps the paint open for it to overlap.
            started.Wait();
            var second = Task.Run(() => picture.Pixels);
            var seen = await Task.WhenAll(first, second);

            Assert.Equal(1, paints);
            Assert.False(picture.Unpainted);
            Assert.All(seen, px => Assert.True(px.All(b => b == 200)));
        }
    }
}
