namespace Hush.Items;

/// <summary>The level's item; also the index of its body in the player's list.</summary>
public enum Mode_e
{
    Classic = 0,
    Lamp = 1,
    Candle = 2,
    Radar = 3,
    TheaterScreen = 4,
    Camera = 5,
    Gun = 6,
    FlameThrower = 7,
    Lightsaber = 8,
    Pokeball = 9,
    Taser = 10,
    Fireball = 11,
    Look = 12,
}
