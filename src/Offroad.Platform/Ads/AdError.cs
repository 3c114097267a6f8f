namespace Offroad.Platform.Ads;

/// <summary>Why an ad could not be shown or loaded: a code, a message and a text form.</summary>
public class AdError(int code, string message, string domain = "com.duneads")
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public string Domain { get; } = domain;

    public int GetCode() => Code;
    public string GetMessage() => Message;

    /// <summary>The text form the game logs.</summary>
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}
