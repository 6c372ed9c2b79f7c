namespace ZORuvav;

// Markers of the configuration binding: a layer overrides the framework's choice by adding a
// binding overload for a more derived marker. The static initialisers pass a Priority5, so overload
// resolution picks the most derived marker that has an overload.
#pragma warning disable CA1812, SA1402 // Never instantiated except by the binders; tiny markers kept together.

/// <summary>Least specific binding marker: the framework's own overloads take it.</summary>
public class PriorityBase
{
}

public class Priority1 : PriorityBase
{
}

/// <summary>The client layer's binding marker.</summary>
public class Priority2 : Priority1
{
}

public class Priority3 : Priority2
{
}

public class Priority4 : Priority3
{
}

/// <summary>Most specific marker: the value the static initialisers bind with.</summary>
public class Priority5 : Priority4
{
}
#pragma warning restore CA1812, SA1402
