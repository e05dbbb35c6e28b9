namespace Ward.Engine.Platform;

/// <summary>
/// The outcome of a web request. <see cref="StatusCode"/> is 0 when no answer came (network failure,
/// time-out, refused address); <see cref="Error"/> then says why.
/// </summary>
public sealed record WebResponse(int StatusCode, string Text, string? Error)
{
    /// <summary>An answer came with a success status (200–299).</summary>
    public bool IsOk => Error is null && StatusCode is >= 200 and <= 299;

    public static WebResponse Failed(string error) => new(0, "", error);
}
