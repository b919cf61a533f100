namespace Sandlot.Net.Protocol;

/// <summary>Type tag in front of every property value and remote-call argument.</summary>
internal enum ValueTag : byte
{
    Null = 0,
    Int = 1,
    Float = 2,
    False = 3,
    True = 4,
    String = 5,
    Bytes = 6,
    Vector3 = 7,
    Quaternion = 8,
}
