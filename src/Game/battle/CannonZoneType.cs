/// <summary>
/// Tells the player's cannon zone from an AI one; an unset value is PLAYER.
/// </summary>
public enum CannonZoneType
{
    PLAYER = 0,
    AI = 1,
}
