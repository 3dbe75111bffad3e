namespace Delvehold.Engine.Storage;

/// <summary>The desktop families whose data folders differ.</summary>
internal enum SavePlatform
{
    Linux,
    Windows,
    MacOS,
}
