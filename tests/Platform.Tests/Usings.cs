namespace FeverBoard.Platform.Tests;
