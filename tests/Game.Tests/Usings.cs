namespace FeverBoard.Game.Tests;
