using System.Runtime.ExceptionServices;

namespace BrickVolley.Game.Play.Autoplay;

/// <summary>
/// The hand-over between autoplay workers and the thread that reads results in game order: a ring of
/// <c>window</c> slots, so memory stays the same however many games a run has. A worker may claim a game only
/// while it is within the window of the next game the reader waits for.
/// </summary>
internal sealed class OrderedResults(int window) : IDisposable
{
    private readonly AutoPlayGame[] slots = new AutoPlayGame[window];
    private readonly bool[] filled = new bool[window];
    private readonly object gate = new();
    private long nextClaim;
    private long nextTake;
    private bool stopped;
    private ExceptionDispatchInfo? failure;

    /// <summary>Claims the next game to play; false once every game is claimed or the run stops.</summary>
    public bool TryClaim(long games, CancellationToken cancel, out long index)
    {
        lock (gate)
        {
            while (!stopped && nextClaim < games && nextClaim >= nextTake + slots.Length && !cancel.IsCancellationRequested)
            {
                Monitor.Wait(gate, 100);
            }

            index = nextClaim;
            if (stopped || index >= games || cancel.IsCancellationRequested)
            {
                return false;
            }

            nextClaim++;
            return true;
        }
    }

    public void Put(long index, AutoPlayGame game)
    {
        lock (gate)
        {
            var slot = (int)(index % slots.Length);
            slots[slot] = game;
            filled[slot] = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits for game <paramref name="index"/>, which must be the next in order.</summary>
    public AutoPlayGame Take(long index, CancellationToken cancel)
    {
        lock (gate)
        {
            var slot = (int)(index % slots.Length);
            while (!filled[slot])
            {
                failure?.Throw();
                cancel.ThrowIfCancellationRequested();
                Monitor.Wait(gate, 100);
            }

            filled[slot] = false;
            nextTake = index + 1;
            Monitor.PulseAll(gate);
            return slots[slot];
        }
    }

    public void Fail(Exception error)
    {
        lock (gate)
        {
            failure ??= ExceptionDispatchInfo.Capture(error);
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }

    public void Dispose() => Stop();
}
