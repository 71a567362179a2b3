namespace Talvero.Engine;

/// <summary>Shapes the renderer draws itself, so icons stay sharp at any size.</summary>
public enum UiIcon
{
    None,
    Pause,
    Play,
    Lock,
    Coin,
    Video,
    Home,
    Restart,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Brake,
    Accelerator,
    SteeringWheel,
    Settings,
    Close,
    Check,
    Star,
    Truck,
    Fuel,
    Car,
    Bike,
    Sound,
    Mute,
    Music,
    Shop,
}
