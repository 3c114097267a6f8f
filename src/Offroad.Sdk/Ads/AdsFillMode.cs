using System.Text.Json;

namespace Offroad.Sdk.Ads;

/// <summary>The common fill cases, for every ad unit at once (<c>--ads-fill</c>).</summary>
public enum AdsFillMode
{
    /// <summary>Test units always fill; production units fill by chance per price floor, High the rarest.</summary>
    Default = 0,
    /// <summary>Every unit fills.</summary>
    All,
    /// <summary>Every unit fills (High has inventory, so the waterfall never walks down).</summary>
    High,
    /// <summary>High floors have no inventory; Medium and Low fill.</summary>
    Medium,
    /// <summary>Only Low floors fill.</summary>
    Low,
    /// <summary>Nothing fills.</summary>
    None,
}
