namespace DuasRodas.Protocol;

/// <summary>How a message travels: reliable and in order, or newest-wins.</summary>
public enum Delivery : byte
{
    /// <summary>Reliable and ordered: every control message, object and replicated call.</summary>
    Reliable,

    /// <summary>Unreliable, older copies dropped: state streams, which the next update replaces.</summary>
    Sequenced,
}
