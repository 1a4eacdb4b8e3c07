/*
 * Selects what Tweener does with time that runs past one Duration.
 */
namespace Railhaul.Platform.UI;

public enum TweenStyle
{
    Once,
    Loop,
    PingPong,
}
