namespace Contrail.Platform;

/// <summary>An ad service's error: its code and description, as the log shows them.</summary>
public sealed record AdError(int Code, string Description)
{
    public const int InitFailed = 508;
    public const int NoFill = 509;
    public const int ServerError = 510;
    public const int ShowFailed = 1022;
    public const int NotReady = 1023;

    public override string ToString() => $"code {Code}: {Description}";
}
