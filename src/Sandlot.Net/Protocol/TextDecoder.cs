namespace Sandlot.Net.Protocol;

/// <summary>Turns a received UTF-8 text into a string, perhaps one kept from before.</summary>
internal delegate string TextDecoder(ReadOnlySpan<byte> utf8);
