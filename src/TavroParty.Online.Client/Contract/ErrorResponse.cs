namespace TavroParty.Online.Client.Contract;

/// <summary>The body of every refusal: a reason from <see cref="ErrorReasons"/> and a short human text.</summary>
public sealed record ErrorResponse(string Error, string Message);
