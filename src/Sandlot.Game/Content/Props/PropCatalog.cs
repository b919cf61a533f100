namespace Sandlot.Game.Content.Props;

/// <summary>The spawn menu's entries (the props, then the car): the template each entry spawns and the caption it shows.</summary>
public static class PropCatalog
{
    public static IReadOnlyList<(string Template, string Caption)> Props { get; } =
    [
        ("Crate", "Wooden crate"),
        ("Barrel", "Oil barrel"),
        ("TrafficCone", "Traffic cone"),
        ("Plank", "Long plank"),
        ("BeachBall", "Beach ball"),
        ("Tyre", "Old tyre"),
        ("Car", "Car"),
    ];

    /// <summary>The entries of the spawn menu's "Helicopters" section.</summary>
    public static IReadOnlyList<(string Template, string Caption)> Helicopters { get; } =
    [
        ("Helicopter", "Helicopter"),
    ];

    /// <summary>The entries of the spawn menu's "Aeroplanes" section.</summary>
    public static IReadOnlyList<(string Template, string Caption)> Aeroplanes { get; } =
    [
        ("Aeroplane", "Aeroplane"),
    ];
}
