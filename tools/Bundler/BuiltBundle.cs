namespace Bundler;

/// <summary>One bundle file made by the builder, with what the catalogue records of it.</summary>
internal sealed record BuiltBundle(string Name, byte[] Bytes, uint Crc, string Hash, IReadOnlyList<(string Name, long Size)> Assets, IReadOnlyList<string> Dependencies);
