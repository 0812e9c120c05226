using System.Threading.Channels;
using BrickVolley.Leaderboard.Protocol;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Verification;

/// <summary>
/// Verification in this process: a bounded queue and a fixed set of worker threads of their own (cores - 1 by
/// default), so replays, which are CPU work, never run on the request threads or starve the thread pool. A request
/// waits for its job's outcome up to its limit; after that the job stays queued and is applied when its turn comes.
/// At close the workers finish what is queued, for up to <see cref="DrainTime"/>. Given somewhere to keep them
/// (<see cref="ResumeAsync"/>), accepted jobs are written down until their check ends, so a crash loses none.
/// </summary>
public sealed class LocalVerificationLine : IVerificationLine
{
    /// <summary>How long the close lets the workers finish the queued jobs before it stops them.</summary>
    public static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(15);

    private readonly IVerificationWorker worker;
    private readonly ILogger logger;
    private readonly int capacity;
    private readonly Channel<Waiting> queue;
    private readonly CancellationTokenSource stopping = new();
    private readonly Thread[] threads;
    private IPendingJobs? kept;
    private int disposed;

    public LocalVerificationLine(IVerificationWorker worker, int workers, int capacity, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.worker = worker;
        this.logger = logger;
        this.capacity = capacity;
        queue = Channel.CreateBounded<Waiting>(new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.Wait });
        threads = new Thread[workers];
        for (var i = 0; i < workers; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = "Leaderboard verifier " + i };
            threads[i].Start();
        }
    }

    /// <summary>
    /// From now on keeps each accepted job in <paramref name="pending"/> until its check ends, and queues again the
    /// jobs a process that stopped short left there (before the first request is taken).
    /// </summary>
    public Task ResumeAsync(IPendingJobs pending)
    {
        ArgumentNullException.ThrowIfNull(pending);
        kept = pending;
        var left = pending.All();
        foreach (var job in left)
        {
            if (!queue.Writer.TryWrite(new Waiting(job)))
            {
                break; // the rest stay kept and are queued at a later start
            }
        }

        if (left.Count > 0)
        {
            VerificationLog.Resumed(logger, left.Count);
        }

        return Task.CompletedTask;
    }

    public async Task<VerificationResult?> SubmitAsync(VerificationJob job, TimeSpan wait, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(job);
        var waiting = new Waiting(job);
        kept?.Keep(job);
        if (!queue.Writer.TryWrite(waiting))
        {
            kept?.Forget(job.JobId);
            VerificationLog.QueueFull(logger, capacity);
            return new VerificationResult(ResultCode.RateLimited, false, 0, 0);
        }

        try
        {
            return await waiting.Outcome.Task.WaitAsync(wait, cancellationToken).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        queue.Writer.TryComplete();
        var drained = Task.Run(() =>
        {
            foreach (var thread in threads)
            {
                thread.Join();
            }
        });
        if (await Task.WhenAny(drained, Task.Delay(DrainTime)).ConfigureAwait(false) != drained)
        {
            await stopping.CancelAsync().ConfigureAwait(false);
            await drained.ConfigureAwait(false);
        }

        var left = 0;
        while (queue.Reader.TryRead(out var waiting))
        {
            waiting.Outcome.TrySetCanceled();
            left++;
        }

        if (left > 0)
        {
            VerificationLog.ClosedWithWaiting(logger, left, kept is not null);
        }

        stopping.Dispose();
    }

    // Each worker thread takes the next job and runs it to its end; the replay is synchronous CPU work, so the
    // thread blocks on the job's few store calls too rather than hand the rest to the pool.
    private void Work()
    {
        var reader = queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(stopping.Token).AsTask().GetAwaiter().GetResult())
            {
                while (!stopping.IsCancellationRequested && reader.TryRead(out var waiting))
                {
                    Run(waiting);
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // Closing: what is left in the queue is counted by the close.
        }
    }

    private void Run(Waiting waiting)
    {
        try
        {
            var outcome = worker.RunAsync(waiting.Job, stopping.Token).GetAwaiter().GetResult();
            // A server error is no answer about the record: the job stays kept and is tried again at the next start.
            if (outcome.Code != ResultCode.ServerError)
            {
                kept?.Forget(waiting.Job.JobId);
            }

            waiting.Outcome.TrySetResult(outcome);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            waiting.Outcome.TrySetCanceled();
        }
#pragma warning disable CA1031 // A failed job is answered as a server error; the worker goes on with the next.
        catch (Exception error)
#pragma warning restore CA1031
        {
            VerificationLog.Failed(logger, error, waiting.Job.JobId);
            waiting.Outcome.TrySetResult(new VerificationResult(ResultCode.ServerError, false, 0, 0));
        }
    }

    private sealed class Waiting(VerificationJob job)
    {
        public VerificationJob Job { get; } = job;

        public TaskCompletionSource<VerificationResult> Outcome { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
