using KilnEngine;

/// <summary>The room editor's id allocator: NPC ids count up from 100.</summary>
public class RoomEditor : Behaviour
{
    private int _nextNpcUid = 100;

    public int AllocateNpcUid() => _nextNpcUid++;
}
