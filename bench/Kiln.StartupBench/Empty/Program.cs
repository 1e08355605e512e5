// Exits at once with code 0, leaving only process start-up to time.
return 0;
