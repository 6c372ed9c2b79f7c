namespace Shared.Tests;

/// <summary>
/// Relative paths that every caller joining outside names onto a root must refuse. Linked into each test
/// project so the guard's tests and every caller's use the same table.
/// </summary>
public static class HostilePaths
{
    public static TheoryData<string> Relative => new()
    {
        "",
        ".",
        "..",
        "../x",
        "a/../../x",
        "a/..",
        "./a",
        "a/./b",
        "a//b",
        "a/",
        "/etc/passwd",
        "a\\b",
        "..\\x",
        "C:/x",
        "C:x",
        "a:b",
        "a\0b",
        "a\u0001b",
        "a\nb",
    };
}
