/*
 * Decides whether LogLine.ToString puts "ERROR " before the text.
 */
namespace Pelko.Engine.Core;

public enum LogLevel
{
    Info,
    Error,
}
