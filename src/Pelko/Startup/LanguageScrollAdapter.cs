using Pelko.Engine.Core;

namespace Pelko.Startup;

/// <summary>Marks the language menu's scrolling area; the engine's scroll area does the scrolling.</summary>
public sealed class LanguageScrollAdapter : Component;
