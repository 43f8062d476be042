namespace Palmstorm.Game.Tests.Services;

/// <summary>How a loopback endpoint misbehaves.</summary>
public enum EndpointFault
{
    /// <summary>Nothing listens: the connection is refused.</summary>
    Refuses,

    /// <summary>Takes the request and never answers.</summary>
    Hangs,

    /// <summary>Sends the head and a few bytes of the body, then nothing more.</summary>
    SlowBody,

    /// <summary>A server error with the good document as its body.</summary>
    WrongStatus,

    /// <summary>A web page instead of the document.</summary>
    NotJson,

    /// <summary>A megabyte without a length, the document's opening and then padding.</summary>
    HugeBody,

    /// <summary>Says the document's length, sends half of it and hangs up.</summary>
    TruncatedBody,
}
