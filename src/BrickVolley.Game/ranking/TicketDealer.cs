using System.Collections;
using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Ranking;

/// <summary>
/// Keeps one game ticket ready when the leaderboard server offers verified games (its launching answer says
/// <c>verifiedGames</c>), so the next game can be played on the server's seed and sent for verification. The probe and
/// the next ticket are asked for ahead, at home and on the result screen; a play scene about to load takes the held
/// ticket, or waits at most <see cref="StartWaitSeconds"/> (frames keep running) for one on its way. Without a ticket
/// in time the game is played on a seed of the device's own and is an offline game. A ticket deals one game only; one
/// that has run out, or is for other rules than this game's, is dropped.
/// </summary>
public sealed class TicketDealer : Singleton<TicketDealer>
{
    /// <summary>Longest a game's start waits for a ticket on its way, seconds of real time.</summary>
    public const float StartWaitSeconds = 1f;

    /// <summary>A ticket must outlast its game: one with less time than this left is not dealt from.</summary>
    public static readonly TimeSpan ExpiryMargin = TimeSpan.FromMinutes(10);

    /// <summary>The launching address whose answer <see cref="offered"/> holds; null before one answered.</summary>
    private string? probedAt;
    private bool offered;
    private bool probing;
    private bool fetching;
    private GameTicket? held;

    /// <summary>The server deals tickets, by the last launching answer.</summary>
    public bool IsOffered => offered && probedAt == NetworkManager.kLaunching;

    /// <summary>The ticket ready for the next game, if one is (tests set a changed one).</summary>
    public GameTicket? Held
    {
        get => held;
        internal set => held = value;
    }

    /// <summary>A probe or a ticket request is on its way.</summary>
    public bool IsComing => probing || fetching;

    /// <summary>
    /// Whether a play scene about to load deals its game from a ticket: not for a recorded game played again (its seed
    /// is the record's), and only once the game knows a leaderboard server.
    /// </summary>
    public static bool DealsNextGame(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.Get<ReplayRequest>() is null && NetworkManager.kLaunching.Length > 0 && NetworkManager.kBaseUrl.Length > 0;
    }

    /// <summary>Asks, when it is not known yet, whether the server deals tickets, and then for the next game's ticket.</summary>
    public void Prepare()
    {
        var launching = NetworkManager.kLaunching;
        if (launching.Length == 0 || NetworkManager.kBaseUrl.Length == 0 || NetworkManager.Instance is not { } network)
        {
            return;
        }

        if (probedAt != launching)
        {
            if (!probing)
            {
                Probe(network, launching);
            }

            return;
        }

        if (offered)
        {
            Fetch(network);
        }
    }

    /// <summary>
    /// Before a new game's scene loads: takes the held ticket, or waits up to <see cref="StartWaitSeconds"/> for one
    /// on its way, and makes its seed the next game's. Without one the game is offline (its own seed).
    /// </summary>
    public IEnumerator DealNextGameCo()
    {
        var log = GameRecordLog.Of(EngineContext.RequireCurrent());
        log.Starting = null;
        DropUnusable();
        if (held is null)
        {
            Prepare();
            var waited = 0f;
            while (held is null && IsComing && waited < StartWaitSeconds)
            {
                yield return null;
                waited += Time.UnscaledDeltaTime;
                DropUnusable();
            }
        }

        var ticket = held;
        held = null;
        if (ticket is not null)
        {
            GameRandom.SetNextGameSeed(ticket.Seed);
            log.Starting = ticket;
            Log.Info("Tickets: this game is played on the server's ticket (it can be verified)");
        }
        else if (IsOffered)
        {
            Log.Info("Tickets: no ticket in time; this game is played offline on the device's own seed and is ranked unverified");
        }
    }

    private void Probe(NetworkManager network, string launching)
    {
        probing = true;
        network.GetLaunching(answer =>
        {
            probing = false;
            probedAt = launching;
            offered = answer.launching?.verifiedGames ?? false;
            Log.Info(offered ? "Tickets: the server verifies games; games are played on its tickets" : "Tickets: the server does not verify games; scores are sent plain");
            if (offered && NetworkManager.Instance is { } current)
            {
                Fetch(current);
            }
        }, () => probing = false);
    }

    private void Fetch(NetworkManager network)
    {
        DropUnusable();
        if (fetching || held is not null)
        {
            return;
        }

        fetching = true;
        network.GetGameTicket(answer =>
        {
            fetching = false;
            var ticket = Parse(answer);
            if (ticket is null)
            {
                return;
            }

            if (ticket.RulesVersion != RulesVersion.Text)
            {
                // Every game on this server's tickets would be refused: play offline until the next probe.
                Log.Warning("Tickets: the server plays rules " + ticket.RulesVersion + " and this game " + RulesVersion.Text + "; games are played offline");
                offered = false;
                return;
            }

            held = ticket;
            DropUnusable();
        }, () => fetching = false);
    }

    /// <summary>The ticket of an answer; null (with a line in the log) when the answer holds none that can be used.</summary>
    private static GameTicket? Parse(ResponseGameTicket answer)
    {
        var code = answer.header?.resultCode ?? 0;
        if (code != BoardCodes.Success || answer.ticket is not { ticket: { Length: > 0 } token } info)
        {
            Log.Warning("Tickets: the server gave no ticket (" + BoardCodes.NameOf(code) + "); the next game is played offline");
            return null;
        }

        if (info.rulesVersion is not { } rules
            || !DateTimeOffset.TryParse(info.expiresAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var expires))
        {
            Log.Warning("Tickets: the server's ticket has no rules version or expiry; it is not used");
            return null;
        }

        return new GameTicket(token, info.seed, rules, expires);
    }

    /// <summary>Drops the held ticket once it is too close to its end to carry a game.</summary>
    private void DropUnusable()
    {
        if (held is not null && !held.IsGoodAt(NetworkManager.Clock.GetUtcNow(), ExpiryMargin))
        {
            Log.Info("Tickets: the held ticket has run out and is dropped");
            held = null;
        }
    }
}
