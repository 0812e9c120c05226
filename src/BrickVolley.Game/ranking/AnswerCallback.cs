using System.Text.Json.Serialization.Metadata;

namespace BrickVolley.Game.Ranking;

/// <summary>
/// A request's callback together with the answer record it takes, so that an answer is parsed as what its own
/// request asked for and handed to that request's callback.
/// </summary>
public abstract class AnswerCallback
{
    /// <summary>The answer record type the callback accepts.</summary>
    public abstract Type AnswerType { get; }

    /// <summary>Runs instead of the callback when the request fails: no answer in time, a transport or HTTP error,
    /// or a body that is not the answer record. The callback itself never hears of a failure.</summary>
    public Action? OnFailure { get; init; }

    public static AnswerCallback Of<T>(Action<T> callback, JsonTypeInfo<T> info, Action? onFailure = null)
        where T : class => new Typed<T>(callback, info) { OnFailure = onFailure };

    internal void Fail() => OnFailure?.Invoke();

    /// <summary>Parses <paramref name="body"/> and, when it is a record of the answer type, calls back once.</summary>
    /// <returns>False when the body is not such a record; nothing is called then.</returns>
    internal abstract bool Deliver(string body);

    private sealed class Typed<T>(Action<T> callback, JsonTypeInfo<T> info) : AnswerCallback
        where T : class
    {
        public override Type AnswerType => typeof(T);

        internal override bool Deliver(string body)
        {
            var record = RecordsJson.Read(body, info);
            if (record is null)
            {
                return false;
            }

            callback(record);
            return true;
        }
    }
}
