/*
 * Selects the canvas CanvasManager shows and what CanvasEntity.Paint fills in.
 */
using System.Collections;
using System.Globalization;
using PaintArena.Engine;

namespace Halvo.Tech;

public enum CanvasType
{
    StartScreen = 0,
    GameScene = 1,
    GameOverSuccessScreen = 2,
    GameOverFailScreen = 3,
}
