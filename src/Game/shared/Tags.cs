namespace CodeBase.CommonCode;

/// <summary>The tag names colliders carry, so zones, doors and portals can tell who touched them.</summary>
public static class Tags
{
    public static string PaymentZone => "PaymentZone";

    public static string Player => "Player";

    public static string Mercenary => "Mercenary";

    public static string Enemy => "Enemy";
}
