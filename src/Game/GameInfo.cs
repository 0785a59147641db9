namespace Roadforge;
