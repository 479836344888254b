using System.Text;
using Engine.Time;

namespace Engine.Platform;

/// <summary>
/// One GET made through <see cref="HttpService"/>. Its result is filled in on the main thread at the start
/// of a frame, never in between, so a routine can yield it and read the fields once it resumes.
/// <see cref="Error"/> is set only when no usable reply arrived (no connection, time-out, refused scheme,
/// oversized body); a reply with an error status is a reply: look at <see cref="StatusCode"/>.
/// </summary>
public sealed class HttpRequest : IWait
{
    private string? _text;

    internal HttpRequest(Uri url, double deadline)
    {
        Url = url;
        Deadline = deadline;
    }

    public Uri Url { get; }
    public bool IsDone { get; private set; }

    /// <summary>The reply's status; 0 when there was none.</summary>
    public int StatusCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 (a leading byte-order mark dropped).</summary>
    public string Text => _text ??= Decode(Bytes);

    /// <summary>What the request's prepare step made of <see cref="Text"/> (or of the bytes) in the background; null without one, or when it failed.</summary>
    public object? Prepared { get; private set; }

    /// <summary>Run in the background on the text of a 2xx reply, so that reading a large body keeps off the frame.</summary>
    internal Func<string, object?>? Prepare { get; init; }

    /// <summary>As <see cref="Prepare"/>, on the reply's bytes as they came; no text of the body is made.</summary>
    internal Func<ReadOnlyMemory<byte>, object?>? PrepareBody { get; init; }

    public string? Error { get; private set; }

    /// <summary>Done with a 2xx reply and no error.</summary>
    public bool IsSuccess => IsDone && Error == null && StatusCode is >= 200 and < 300;

    /// <summary>Seconds since start (on the runtime's real-time clock) at which the request gives up.</summary>
    internal double Deadline { get; }

    internal CancellationTokenSource Cancellation { get; } = new();

    internal HttpService? Owner { get; set; }

    /// <summary>The background transfer; done once it has queued its result or dropped it.</summary>
    internal Task Work { get; set; } = Task.CompletedTask;

    public bool KeepWaiting(Clock clock) => !IsDone;

    /// <summary>Gives the request up: it is done at once with the error "aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        Owner?.Forget(this);
        Fail("aborted");
    }

    internal void Complete(int statusCode, byte[] bytes, string? text, object? prepared)
    {
        StatusCode = statusCode;
        Bytes = bytes;
        _text = text;
        Prepared = prepared;
        IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
        Cancellation.Cancel();
    }

    internal static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
