namespace Vesk.Helpers;

/// <summary>A receiver's record of one broadcaster: kept once made, with a flag for whether it currently receives.</summary>
public sealed class BroadcasterData
{
    public BroadcasterData(CollisionEventBroadcaster collisionEventBroadcaster, bool receivingEvents)
    {
        CollisionEventBroadcaster = collisionEventBroadcaster;
        ReceivingEvents = receivingEvents;
    }

    public CollisionEventBroadcaster CollisionEventBroadcaster { get; }

    public bool ReceivingEvents { get; private set; }

    public void UpdateData(bool receivingEvents) => ReceivingEvents = receivingEvents;
}
