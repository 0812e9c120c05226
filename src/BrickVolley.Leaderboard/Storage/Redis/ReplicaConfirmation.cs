using System.Globalization;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Storage.Redis;

/// <summary>
/// Makes an answered write one that replicas hold. Redis replicates asynchronously: a master killed right after
/// answering can take the write with it when its replica is promoted. With <see cref="Replicas"/> above 0, every
/// change is followed by WAIT on the master that took it (WAIT counts the replicas that have acknowledged
/// everything this connection has written so far), and a change fewer replicas confirm in time fails the request
/// (the client's retry with the same transaction id is applied once, and confirmed then).
/// </summary>
internal sealed class ReplicaConfirmation(int replicas, int timeoutMilliseconds)
{
    public int Replicas { get; } = replicas;

    public bool IsOn => Replicas > 0;

    /// <summary>Waits until the master holding <paramref name="key"/> has the configured replicas in step.</summary>
    public async Task ConfirmAsync(IConnectionMultiplexer connection, RedisKey key)
    {
        if (!IsOn)
        {
            return;
        }

        // WAIT names no key, so it is sent to the server the key belongs to, over the connection the change went through.
        var server = connection.GetServer(key);
        var confirmed = (long)await server.ExecuteAsync("WAIT", Replicas, timeoutMilliseconds).ConfigureAwait(false);
        if (confirmed < Replicas)
        {
            throw new RedisReplicationException(string.Create(CultureInfo.InvariantCulture,
                $"{confirmed} of {Replicas} replica(s) of {server.EndPoint} confirmed the write within {timeoutMilliseconds} ms"));
        }
    }
}

/// <summary>A change that the master applied but too few replicas confirmed: it is not answered as done.</summary>
public sealed class RedisReplicationException : Exception
{
    public RedisReplicationException()
    {
    }

    public RedisReplicationException(string message)
        : base(message)
    {
    }

    public RedisReplicationException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
