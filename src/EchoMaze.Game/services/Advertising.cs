using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The advertising SDK the game talks to. It belongs to the current engine; a fresh engine serves the
/// desktop's <see cref="HouseAds"/>, and tests put a scripted one in its place.
/// </summary>
public static class Advertising
{
    public static IAdvertising Service
    {
        get
        {
            var slot = Slot;
            return slot.Service ??= new HouseAds(GameEngine.Current);
        }

        set => Slot.Service = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static AdvertisingSlot Slot => GameEngine.Current.GetService(static _ => new AdvertisingSlot());

    private sealed class AdvertisingSlot
    {
        public IAdvertising? Service { get; set; }
    }
}
